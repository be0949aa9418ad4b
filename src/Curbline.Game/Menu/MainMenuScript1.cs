using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The car edition's main menu controller: the screens, states, option numbers and operations of
/// <see cref="MainMenuBase"/>, with the car edition's first run (no vehicle owned, more cash), the
/// free-roam and pro-mode locks lifted by amateur progress, the "Rewarded" cash approval and its own links.</summary>
public sealed class MainMenuScript1 : MainMenuBase
{
    /// <summary>The screen on show (this controller's own list, with the same values as the first menu's).</summary>
    public enum MainMenuState
    {
        PlayScreen = 0,
        SettingsScreen = 1,
        ModeSelectionScreen = 2,
        LevelSelectionScreen = 3,
        VehicleSelectionScreen = 4,
        LoadingScreen = 5,
    }

    /// <summary>Amateur progress that lifts the free-roam lock and the pro-mode lock.</summary>
    public const int FreeRoamUnlock = 5;
    public const int ProModeUnlock = 7;

    public MainMenuState currentState = MainMenuState.PlayScreen;
    public GameObject? proModeActivate;
    public GameObject? freeRoamActivate;
    public bool callVideoAd;

    // The two lists hold the same values, so the shared state maps by number.
    protected override Curbline.Game.MainMenuState ScreenState
    {
        get => (Curbline.Game.MainMenuState)(int)currentState;
        set => currentState = (MainMenuState)(int)value;
    }

    // No vehicle is owned at first: the first one is bought like the others.
    protected override int FirstRunProLevels => 2;
    protected override int FirstRunCash => 10000;

    /// <summary>Written by the ad presenter when it has shown a video; this menu never asks for one itself.</summary>
    protected override string RewardApprovalKey => StoreKeys.Rewarded;
    protected override string MakerStorePage => CarEditionLinks.MakerStorePage;
    protected override string ShareLink => CarEditionLinks.ShareLink;
    protected override string MakerSocialPage => CarEditionLinks.MakerSocialPage;

    protected override void Awake()
    {
        Show(LevelSelectCash, false);
    }

    protected override void Start()
    {
        callVideoAd = false;
        PlayerPrefs.SetInt(StoreKeys.AdMenu, 0);
        base.Start();
    }

    protected override void OpeningModeScreen()
    {
        int cleared = PlayerPrefs.GetInt(StoreKeys.LevelsClearedAmature);
        if (cleared >= FreeRoamUnlock) Show(freeRoamActivate, false);
        if (cleared >= ProModeUnlock) Show(proModeActivate, false);
    }

    protected override void OpenGameStore()
    {
        Application.OpenURL(CarEditionLinks.GameStoreAppLink);
        Log.Info(CarEditionLinks.GameStoreAppLink);
    }

    /// <summary>This menu has no level highlight.</summary>
    protected override void updateSelectedLevel(int level)
    {
        _ = level;
    }

    /// <summary>Opens the game's store page.</summary>
    public override void RateUs()
    {
        Application.OpenURL(CarEditionLinks.GameStorePage);
    }

    /// <summary>Does nothing; kept for the buttons that are bound to it.</summary>
    public void AdsTesting(int option)
    {
        _ = option;
    }
}
