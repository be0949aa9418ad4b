using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Shows or hides one panel from a button (the free-cash offer opens this way; the menu
/// controller only closes it). The panel also closes when the screen it belongs to is left another way
/// (Escape), so that it never covers the next screen.</summary>
public sealed class PanelToggle : Behaviour
{
    public GameObject? Panel;
    public GameObject? Owner;

    protected override void LateUpdate()
    {
        if (Panel.IsAlive() && Panel.ActiveSelf && Owner.IsAlive() && !Owner.ActiveSelf) Panel.SetActive(false);
    }

    public void Open()
    {
        if (Panel.IsAlive()) Panel.SetActive(true);
    }

    public void Close()
    {
        if (Panel.IsAlive()) Panel.SetActive(false);
    }
}

/// <summary>Says how to open a locked level when its button is clicked: a line on the level screen for a
/// few seconds. A level whose scene is not in the game says so instead.</summary>
public sealed class LockedLevelHint : Behaviour
{
    public const string NotInTheGame = "This level is not part of the game yet.";

    public UIText? Text;
    public float Seconds = 3f;
    private float hideAt;

    /// <summary>Shows <paramref name="howToOpen"/> when the locked <paramref name="button"/> of scene
    /// <paramref name="buildIndex"/> is clicked.</summary>
    public void Watch(UIButton button, int buildIndex, string howToOpen) =>
        button.RefusedClick += _ => Show(Runtime.Scenes.Contains(buildIndex) ? howToOpen : NotInTheGame);

    public void Show(string message)
    {
        if (!Text.IsAlive()) return;
        Text.Text = message;
        Text.GameObject.SetActive(true);
        hideAt = Time.UnscaledTime + Seconds;
    }

    protected override void Update()
    {
        if (Text.IsAlive() && Text.GameObject.ActiveSelf && Time.UnscaledTime >= hideAt) Text.GameObject.SetActive(false);
    }
}

/// <summary>Gives a level button its locked look: the badge shows and the number dims while the button is
/// not interactable.</summary>
public sealed class LockLook : Behaviour
{
    public UIButton? Button;
    public GameObject? Badge;
    public UIText? Number;

    protected override void LateUpdate()
    {
        if (!Button.IsAlive()) return;
        bool locked = !Button.Interactable;
        if (Badge.IsAlive() && Badge.ActiveSelf != locked) Badge.SetActive(locked);
        if (Number.IsAlive()) Number.Color = locked ? MenuKit.TextDim : MenuKit.Text;
    }
}

/// <summary>Keeps the buttons of levels whose scene is not part of the game closed, whatever their clear
/// flags say, so that no button leads to a missing scene. Runs once, after the level buttons opened.</summary>
public sealed class LevelAvailability : Behaviour
{
    public UIButton[] Buttons = [];
    public int[] BuildIndices = [];
    private bool done;

    protected override void Update()
    {
        if (done) return;
        done = true;
        var buttons = Buttons ?? [];
        var indices = BuildIndices ?? [];
        for (int i = 0; i < buttons.Length && i < indices.Length; i++)
        {
            if (!buttons[i].IsAlive() || Runtime.Scenes.Contains(indices[i])) continue;
            buttons[i].Interactable = false;
        }
    }
}

/// <summary>Names what is loading on the loading screen, from the choice the menu stored.</summary>
public sealed class LoadingCaption : Behaviour
{
    public UIText? Caption;

    protected override void OnEnable()
    {
        if (!Caption.IsAlive()) return;
        var level = LevelId.Chosen(PlayerPrefs.GetInt(StoreKeys.Mode), PlayerPrefs.GetInt(StoreKeys.LoadLevel));
        if (level.IsFreeRoam)
        {
            Caption.Text = "Free roam";
            return;
        }
        int index = level.BuildIndex;
        var layout = Levels.All.FirstOrDefault(l => l.BuildIndex == index);
        string number = "Level " + index.ToString(CultureInfo.InvariantCulture);
        Caption.Text = layout is null ? number : number + ": " + layout.Title;
    }
}

/// <summary>Shows which of the turntable's models is on show ("2 / 6").</summary>
public sealed class ModelIndexText : Behaviour
{
    public GameObject[] Models = [];
    public UIText? Text;
    private int shown = -1;

    protected override void Update()
    {
        if (!Text.IsAlive() || Models is null) return;
        int index = Array.FindIndex(Models, m => m.IsAlive() && m.ActiveSelf);
        if (index == shown) return;
        shown = index;
        Text.Text = index < 0 ? "" : (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + Models.Length.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A level button's best time and medal, read from the save file each time the level screen shows.</summary>
public sealed class LevelRecordBadge : Behaviour
{
    public int BuildIndex;
    public float GoldTime;
    public float SilverTime;
    public float BronzeTime;
    public UIText? Time;
    public UIText? MedalText;

    protected override void OnEnable()
    {
        var best = LevelRecords.BestTime(BuildIndex);
        var medal = best is { } b ? new MedalTargets(GoldTime, SilverTime, BronzeTime).For(b) : Medal.None;
        if (Time.IsAlive()) Time.Text = best is { } t ? LevelRecords.FormatTime(t) : "";
        if (MedalText.IsAlive())
        {
            MedalText.Text = LevelRecords.MedalName(medal);
            MedalText.Color = LevelRecords.MedalColor(medal);
        }
    }

    /// <summary>Adds the badge's two corner labels to a level button.</summary>
    public static void AddTo(UIButton button, int buildIndex, MedalTargets targets, int fontSize)
    {
        var t = button.Transform;
        var badge = button.GameObject.AddComponent<LevelRecordBadge>();
        badge.BuildIndex = buildIndex;
        badge.GoldTime = targets.Gold;
        badge.SilverTime = targets.Silver;
        badge.BronzeTime = targets.Bronze;
        badge.Time = MenuKit.Label(t, "Best Time", "", MenuKit.TopRight, new Vector2(-40, 13), new Vector2(72, 20), fontSize, TextAlign.MiddleRight, MenuKit.Text);
        badge.MedalText = MenuKit.Label(t, "Medal", "", MenuKit.TopLeft, new Vector2(36, 13), new Vector2(64, 20), fontSize, TextAlign.MiddleLeft, MenuKit.Text);
    }
}

/// <summary>A settings switch for a flag the menu controller does not own (the ghost): the button flips the
/// store key, and the OFF mark shows while the key is set.</summary>
public sealed class StoreFlagSwitch : Behaviour
{
    /// <summary>The key that is 1 while the thing is switched off.</summary>
    public string OffKey = "";
    public GameObject? OffMark;

    protected override void OnEnable() => Show();

    public void Toggle()
    {
        PlayerPrefs.SetInt(OffKey, PlayerPrefs.GetInt(OffKey) == 1 ? 0 : 1);
        Show();
    }

    private void Show()
    {
        bool off = PlayerPrefs.GetInt(OffKey) == 1;
        if (OffMark.IsAlive() && OffMark.ActiveSelf != off) OffMark.SetActive(off);
    }
}
