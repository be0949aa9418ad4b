using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.Ui;

namespace Curbline.Content;

/// <summary>The parts of the level dialogues both level controllers are given the same way: each returns the
/// card so the level adds its own lines.</summary>
internal static class LevelDialogs
{
    /// <summary>The ride timer and best-time keeper of a level: its target line goes on the control card under
    /// the objective, its record line on the clear card under the title.</summary>
    public static LevelRecordKeeper RecordKeeper(LevelControllerBase gc, Transform controlCard, Transform clearCard, MedalTargets targets)
    {
        var keeper = gc.GameObject.AddComponent<LevelRecordKeeper>();
        keeper.GoldTime = targets.Gold;
        keeper.SilverTime = targets.Silver;
        keeper.BronzeTime = targets.Bronze;
        keeper.TargetsText = Text(controlCard, "Targets", "", Top, V(0, 158), V(760, 40), 17, TextAlign.MiddleCenter, Accent);
        keeper.RecordText = Text(clearCard, "Record", "", Top, V(0, 86), V(560, 26), 20, TextAlign.MiddleCenter);
        return keeper;
    }

    /// <summary>Records each ride of a level (for the replays and the ghost) and rides the best one's ghost
    /// along; free roam has no best ride and keeps none.</summary>
    public static void RideKeeping(LevelControllerBase gc, bool autopilot)
    {
        gc.GameObject.AddComponent<RideRecorder>().Autopilot = autopilot;
        gc.GameObject.AddComponent<RideGhost>();
    }

    /// <summary>The pause dialogue (hidden) with its title and the time and score figures.</summary>
    public static Transform PauseCard(Transform canvas, LevelControllerBase gc, float height, string scoreCaption)
    {
        var pause = Group(canvas, "Pause Dialogue", active: false);
        gc.pauseDialogue = pause;
        Fill(pause.Transform, "Scrim", Scrim);
        var pc = Panel(pause.Transform, "Pause Card", Centre, V(0, 0), V(520, height), PanelBg).Transform;
        Text(pc, "Title", "Paused", Top, V(0, 44), V(480, 50), 40, TextAlign.MiddleCenter, Accent);
        Text(pc, "Time Label", "Time left", Top, V(-110, 104), V(200, 26), 18, TextAlign.MiddleCenter, Dim);
        gc.pauseGameTime = Text(pc, "Time", "", Top, V(-110, 134), V(200, 36), 30);
        Text(pc, "Score Label", scoreCaption, Top, V(110, 104), V(200, 26), 18, TextAlign.MiddleCenter, Dim);
        gc.pauseScore = Text(pc, "Score", "", Top, V(110, 134), V(200, 36), 30);
        return pc;
    }

    /// <summary>Resume, restart and menu along the bottom of the pause card.</summary>
    public static void PauseButtons(Transform pc, LevelControllerBase gc)
    {
        Button(pc, "Resume", "Resume", Bottom, V(0, -150), V(300, 56), gc, nameof(LevelControllerBase.pauseElements), 2, 28);
        Button(pc, "Restart", "Restart", Bottom, V(-80, -70), V(150, 50), gc, nameof(LevelControllerBase.pauseElements), 1, 22, primary: false);
        Button(pc, "Menu", "Menu", Bottom, V(80, -70), V(150, 50), gc, nameof(LevelControllerBase.pauseElements), 0, 22, primary: false);
    }

    /// <summary>The level-clear dialogue (hidden) with its title.</summary>
    public static Transform ClearCard(Transform canvas, LevelControllerBase gc, float height)
    {
        var clear = Group(canvas, "Level Clear Dialogue", active: false);
        gc.levelClearDialogue = clear;
        Fill(clear.Transform, "Scrim", Scrim);
        var lc = Panel(clear.Transform, "Clear Card", Centre, V(0, 0), V(620, height), PanelBg).Transform;
        Text(lc, "Title", "Level cleared!", Top, V(0, 44), V(560, 50), 40, TextAlign.MiddleCenter, Good);
        return lc;
    }

    /// <summary>The big "PARKED!" shown for a moment when the level is cleared: at the top, above a level-clear card
    /// that opens with it (over the card it would run into the card's title); lower, under the clock and the
    /// distance still shown, where the card follows only once it has gone (<paramref name="beforeTheCard"/>).</summary>
    public static void WinningText(Transform canvas, LevelControllerBase gc, bool beforeTheCard = false)
    {
        var at = beforeTheCard ? V(0, 200) : V(0, 66);
        var win = Text(canvas, "Winning Text", "PARKED!", Top, at, V(700, 90), 64, TextAlign.MiddleCenter, Good).GameObject;
        win.SetActive(false);
        gc.winningText = win;
    }

    /// <summary>The game-over dialogue (hidden) with its title.</summary>
    public static Transform GameOverCard(Transform canvas, LevelControllerBase gc, float height)
    {
        var over = Group(canvas, "Game Over Dialogue", active: false);
        gc.gameOverDialogue = over;
        Fill(over.Transform, "Scrim", Scrim);
        var oc = Panel(over.Transform, "Game Over Card", Centre, V(0, 0), V(620, height), PanelBg).Transform;
        Text(oc, "Title", "Level failed", Top, V(0, 44), V(560, 50), 40, TextAlign.MiddleCenter, Bad);
        return oc;
    }

    /// <summary>Makes <paramref name="line"/> on the game-over card say why the run ended.</summary>
    public static void ReasonLine(UIText line, LevelControllerBase gc)
    {
        var label = line.GameObject.AddComponent<GameOverReasonLabel>();
        label.controller = gc;
        label.text = line;
    }

    /// <summary>Menu and retry along the bottom of the game-over card.</summary>
    public static void GameOverButtons(Transform oc, LevelControllerBase gc)
    {
        Button(oc, "Menu", "Menu", Bottom, V(-100, -56), V(170, 54), gc, nameof(LevelControllerBase.gameOverMenu), 0, 24, primary: false);
        Button(oc, "Retry", "Retry", Bottom, V(100, -56), V(170, 54), gc, nameof(LevelControllerBase.gameOverMenu), 1, 24);
    }

    /// <summary>The light and sound buttons down the left of the driving display, two to a row, each named
    /// for what it does.</summary>
    public static void LightAndSoundButtons(Transform parent, params (string Name, string Label, Component Target, string Method, int? Option)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, target, method, option) = buttons[i];
            Button(parent, name, label, TopLeft, V(68 + 120 * (i % 2), 112 + 52 * (i / 2)), V(112, 44), target, method, option, 15, primary: false);
        }
    }

    /// <summary>The dialogues' buttons by keyboard and d-pad, as in the menu, with the focus shown from the
    /// start (Return picks the focused choice at once); off while riding, where the arrows and Space drive,
    /// except over <paramref name="stopsTheRide"/> (the reset offer), which freezes the ride until answered.</summary>
    public static void KeyboardFocus(LevelControllerBase gc, GameObject ui, GameObject? stopsTheRide, params string[] preferred)
    {
        var canvas = Canvas(null, "Keyboard Focus", 100);
        var buttons = ui.GetComponentsInChildren<UIButton>(includeInactive: true);
        var nav = canvas.AddComponent<KeyboardNavigator>();
        nav.Frame = MenuKit.FocusFrame(canvas.Transform);
        nav.ShowAtOnce = true;
        nav.Preferred = preferred.SelectMany(n => buttons.Where(b => b.Name == n)).ToArray();
        var gate = canvas.AddComponent<LevelKeyboardFocus>();
        gate.navigator = nav;
        gate.controller = gc;
        gate.stopsTheRide = stopsTheRide;
    }
}

/// <summary>Switches the dialogues' keyboard focus off while the level is being ridden (and hides its frame).</summary>
public sealed class LevelKeyboardFocus : Behaviour
{
    public KeyboardNavigator? navigator;
    public LevelControllerBase? controller;
    /// <summary>A panel that freezes the ride while it shows; its buttons take the keys then.</summary>
    public GameObject? stopsTheRide;

    protected override void Update()
    {
        if (!navigator.IsAlive() || !controller.IsAlive()) return;
        bool wanted = !controller.IsRiding || (stopsTheRide.IsAlive() && stopsTheRide.ActiveInHierarchy);
        if (navigator.Enabled == wanted) return;
        navigator.Enabled = wanted;
        if (!wanted)
            foreach (var bar in navigator.Frame)
                if (bar.IsAlive()) bar.GameObject.SetActive(false);
    }
}

/// <summary>Keeps the driving display clear of a banner ad along the bottom edge: while one shows, the display's
/// rectangle ends above it, so its pedals, arrows and dials sit over the banner rather than under it.</summary>
public sealed class ClearOfBanner : Behaviour
{
    public Widget? area;
    private float lifted;

    protected override void Update()
    {
        if (!area.IsAlive()) return;
        int w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        float lift = AdNetworks.Of(Runtime).BottomBannerHeight(w, h) / Curbline.Platform.Canvas.ScaleFor(w, h);
        if (lift == lifted) return;
        lifted = lift;
        area.OffsetMax = new System.Numerics.Vector2(area.OffsetMax.X, -lift);
    }
}
