using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Opens the level buttons of the four level groups from the clear flags the level controller
/// writes: clearing level k of a group opens its button numbered k + 1. Runs once per menu load.</summary>
public sealed class MainMenuButtonsLevels : Behaviour
{
    public LevelButton[] Stunts = [];
    public LevelButton[] CameraHigh = [];
    public LevelButton[] Campaign = [];
    public LevelButton[] Racing = [];

    protected override void Start()
    {
        var groups = Groups();
        foreach (var (buttons, suffix, _) in groups)
        {
            foreach (var level in buttons)
            {
                if (!level.IsAlive()) continue;
                string key = StoreKeys.LevelCleared(level.LevelNumber - 1, suffix);
                SetInteractable(level, PlayerPrefs.GetInt(key) > 0);
            }
        }
        // The first level of every group is always open, whatever its number.
        foreach (var (buttons, _, field) in groups)
        {
            if (buttons.Length == 0 || !buttons[0].IsAlive())
            {
                Log.Warning($"MainMenuButtonsLevels: group {field} has no first level button.");
                continue;
            }
            SetInteractable(buttons[0], true);
        }
    }

    private (LevelButton[] Buttons, string Suffix, string Field)[] Groups() =>
    [
        (Stunts ?? [], StoreKeys.StuntsSuffix, nameof(Stunts)),
        (CameraHigh ?? [], StoreKeys.CameraHighSuffix, nameof(CameraHigh)),
        (Campaign ?? [], StoreKeys.CampaignSuffix, nameof(Campaign)),
        (Racing ?? [], StoreKeys.RacingSuffix, nameof(Racing)),
    ];

    private static void SetInteractable(LevelButton level, bool open)
    {
        var button = level.GetComponent<UIButton>();
        if (button is null)
        {
            Log.Warning($"MainMenuButtonsLevels: level button '{level.Name}' has no UIButton beside it.");
            return;
        }
        button.Interactable = open;
    }
}
