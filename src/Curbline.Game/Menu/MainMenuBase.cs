using System.Collections;
using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>What the two editions' main menu controllers share: six screen canvases driven by a small state
/// machine, the player's choices written to the store, and the level load behind a progress bar. Every
/// button of a menu is bound to one public operation with its option number; an edition supplies its first
/// run, links and reward keys, and keeps its own public state field.</summary>
public abstract partial class MainMenuBase : Behaviour
{
    /// <summary>Values of the "Sound" and "Music" keys.</summary>
    public const int ON = 0;
    public const int OFF = 1;

    public GameObject? noInternetConnection;
    public GameObject? rewardFailedCanvas;
    public GameObject? rewardUnavailibleCanvas;
    public AudioClip? click;
    public AudioClip? bgMusic;
    public AudioSource? musicSource;
    public AudioSource? clickSource;
    public string bundleID = "";
    public string developerAccountID = "";
    public string instagramLink = "";
    public string twitterLink = "";
    private int soundStatus;
    private int musicStatus;
    public GameObject? playScreenCanvas;
    public GameObject? settingsScreenCanvas;
    public GameObject? ModeSelectionCanvas;
    public GameObject? levelScreenCanvas;
    public GameObject? vehicleSelectionCanvas;
    public GameObject? loadingScrenCanvas;
    public GameObject? adCashCanvas;
    /// <summary>The settings screen's controls panel; while it is open the menu leaves Escape to it.</summary>
    public ControlsOptions? controlsOptions;
    /// <summary>The settings screen's graphics panel; while it is open the menu leaves Escape to it.</summary>
    public GraphicsOptions? graphicsOptions;
    public GameObject? grantedcanvas;
    public GameObject[] soundOnOff = new GameObject[2];
    public GameObject[] musicOnOff = new GameObject[2];
    public UIText? levelSelectionText;
    public UIText? levelNumberText;
    public int selectedLevel = 0;
    public GameObject? freeRoamLevelSelectionPanel;
    public UIText? cashText;
    public GameObject[] vehicles = [];
    public string[] vehicleNames = [];
    public string[] handling = [];
    public string[] topSpeed = [];
    public string[] acceleration = [];
    public UIText? topSpeedPlaceHolder;
    public UIText? accelerationPlaceHolder;
    public UIText? handlingPlaceHolder;
    public UIText? vehicleNameText;
    private int vehicleCounter;
    public string[] vehiclePrices = [];
    public UIText? vehiclePricePlaceHolder;
    public UIText? cashPlaceHolder;
    public UIText? cashPlaceHolder2;
    public GameObject? buyButton;
    public GameObject? displayMessageText;
    public string lessCashMessage = "";
    public string selectVehicleMessage = "";
    public int CurCash;
    public UIText? AdCashText;
    public bool AdHasFinished;
    public Material[] mats = [];
    private Material? tempMat;
    public UIImage[] PaintButtons = [];
    public Texture2D? truck;
    public Texture2D? blackBG;
    public Texture2D? blueBG;
    public GameObject? LevelSelectCash;
    public UIText? levelSelectedText;
    private AsyncOperation? loadingProgress;
    private float counter;
    public UIImage[] levelSelectionImages = new UIImage[3];

    /// <summary>Index of the vehicle on show (read by tests).</summary>
    internal int VehicleCounter => vehicleCounter;

    /// <summary>Load progress 0..100 drawn by the loading bar (read by tests).</summary>
    internal float Counter => counter;

    internal int SoundStatus => soundStatus;
    internal int MusicStatus => musicStatus;

    /// <summary>The screen on show, kept in the edition's own public <c>currentState</c> field.</summary>
    protected abstract MainMenuState ScreenState { get; set; }

    /// <summary>The screen on show.</summary>
    public MainMenuState CurrentScreen => ScreenState;

    /// <summary>"LevelsClearedPro" written on the first run.</summary>
    protected abstract int FirstRunProLevels { get; }

    /// <summary>"Cash" written on the first run when the store has none.</summary>
    protected abstract int FirstRunCash { get; }

    /// <summary>First-run store values beyond the shared ones.</summary>
    protected virtual void WriteFirstRunExtras()
    {
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        _ = ControlBindings.Of(Runtime);
        vehicleCounter = 0;
        ScreenState = MainMenuState.PlayScreen;
        AudioListener.Volume = 1f;

        if (PlayerPrefs.HasKey(StoreKeys.SecondTime))
        {
            soundStatus = PlayerPrefs.GetInt(StoreKeys.Sound);
            musicStatus = PlayerPrefs.GetInt(StoreKeys.Music);
        }
        else
        {
            PlayerPrefs.SetInt(StoreKeys.SecondTime, 1);
            PlayerPrefs.SetInt(StoreKeys.Sound, ON);
            PlayerPrefs.SetInt(StoreKeys.Music, ON);
            WriteFirstRunExtras();
            if (!PlayerPrefs.HasKey(StoreKeys.LevelsClearedAmature))
            {
                PlayerPrefs.SetInt(StoreKeys.LevelsClearedAmature, 1);
                PlayerPrefs.SetInt(StoreKeys.LevelsClearedPro, FirstRunProLevels);
            }
            soundStatus = ON;
            musicStatus = ON;
            Wallet.GrantFirstRun(FirstRunCash);
        }

        if (musicSource is not null) musicSource.Clip = bgMusic;
        if (musicStatus != ON)
        {
            Log.Info("Music is off");
        }
        else if (musicSource is not null)
        {
            musicSource.Play();
            musicSource.Loop = true;
        }

        string cash = CashText();
        SetText(cashPlaceHolder, cash);
        SetText(cashPlaceHolder2, cash);
    }

    protected override void Update()
    {
        PayApprovedReward();

        // Escape always goes back in the menus, also when the pause action has been moved off it.
        bool escape = Input.GetKeyDown(KeyCode.Escape) || Input.GetActionDown(InputAction.Pause);
        if (controlsOptions.IsAlive() && controlsOptions!.TakesBack) escape = false;
        if (graphicsOptions.IsAlive() && graphicsOptions!.TakesBack) escape = false;
        switch (ScreenState)
        {
            case MainMenuState.PlayScreen:
                GameStateUpdate(MainMenuState.PlayScreen);
                if (escape) Application.Quit();
                break;
            case MainMenuState.SettingsScreen:
                GameStateUpdate(MainMenuState.SettingsScreen);
                if (escape)
                {
                    Show(settingsScreenCanvas, false);
                    ScreenState = MainMenuState.PlayScreen;
                    Show(playScreenCanvas, true);
                }
                break;
            case MainMenuState.ModeSelectionScreen:
                break;
            case MainMenuState.LevelSelectionScreen:
                GameStateUpdate(MainMenuState.LevelSelectionScreen);
                if (escape)
                {
                    Show(levelScreenCanvas, false);
                    ScreenState = MainMenuState.PlayScreen;
                    Show(playScreenCanvas, true);
                }
                break;
            case MainMenuState.VehicleSelectionScreen:
                GameStateUpdate(MainMenuState.VehicleSelectionScreen);
                if (escape)
                {
                    Show(vehicleSelectionCanvas, false);
                    ScreenState = MainMenuState.LevelSelectionScreen;
                    Show(levelScreenCanvas, true);
                }
                break;
            case MainMenuState.LoadingScreen:
                GameStateUpdate(MainMenuState.LoadingScreen);
                break;
        }
    }

    /// <summary>Shows the canvas of <paramref name="state"/> and hides the other five.</summary>
    private void GameStateUpdate(MainMenuState state)
    {
        if (state < MainMenuState.PlayScreen || state > MainMenuState.LoadingScreen)
        {
            Log.Info("Error in GameStateUpdate Method!!!");
            return;
        }
        Show(playScreenCanvas, state == MainMenuState.PlayScreen);
        Show(settingsScreenCanvas, state == MainMenuState.SettingsScreen);
        Show(ModeSelectionCanvas, state == MainMenuState.ModeSelectionScreen);
        Show(levelScreenCanvas, state == MainMenuState.LevelSelectionScreen);
        Show(vehicleSelectionCanvas, state == MainMenuState.VehicleSelectionScreen);
        Show(loadingScrenCanvas, state == MainMenuState.LoadingScreen);
    }

    private protected void buttonClick()
    {
        if (clickSource is not null && click is not null) clickSource.PlayOneShot(click);
    }

    public void playScreenOptions(int option)
    {
        buttonClick();
        switch (option)
        {
            case 0:
                Application.Quit();
                break;
            case 1:
                OpeningModeScreen();
                ScreenState = MainMenuState.ModeSelectionScreen;
                Show(playScreenCanvas, false);
                Show(ModeSelectionCanvas, true);
                break;
            case 2:
                ScreenState = MainMenuState.SettingsScreen;
                Show(playScreenCanvas, false);
                Show(settingsScreenCanvas, true);
                Show(SwitchGraphic(soundOnOff, soundStatus, StoreKeys.Sound), true);
                Show(SwitchGraphic(musicOnOff, musicStatus, StoreKeys.Music), true);
                break;
            case 3:
                Application.OpenURL(MakerStorePage);
                break;
            case 4:
                Application.OpenURL(ShareLink);
                break;
            case 5:
                Application.OpenURL(MakerSocialPage);
                break;
            case 6:
            case 7:
                Application.OpenURL("");
                break;
            case 8:
                OpenGameStore();
                break;
            default:
                Log.Info("Invalid argument in Play Screen Dialogue");
                break;
        }
    }

    /// <summary>The switch graphic for a setting: element 0 when on, element 1 (the off mark) otherwise.
    /// A stored value other than 0 or 1 counts as off, as the switch itself treats it.</summary>
    private static GameObject? SwitchGraphic(GameObject[]? graphics, int status, string key)
    {
        if (status != ON && status != OFF)
            Log.Warning($"Stored \"{key}\" value {status.ToString(CultureInfo.InvariantCulture)} is neither on nor off; shown as off.");
        int index = status == ON ? 0 : 1;
        return graphics is not null && index < graphics.Length ? graphics[index] : null;
    }

    /// <summary>Play-screen links: the maker's store list, the share link and the maker's social page
    /// (read when clicked, as the executable may set them at start-up).</summary>
    protected abstract string MakerStorePage { get; }
    protected abstract string ShareLink { get; }
    protected abstract string MakerSocialPage { get; }

    /// <summary>The play screen's store button.</summary>
    protected abstract void OpenGameStore();

    /// <summary>Called as the play button opens the mode screen, before the screen changes.</summary>
    protected virtual void OpeningModeScreen()
    {
    }

    /// <summary>Does nothing unless an edition overrides it; kept for the buttons that are bound to it.</summary>
    public virtual void RateUs()
    {
    }

    // --- level load --------------------------------------------------------------------------------

    /// <summary>Advances <see cref="counter"/> once per frame until the load has finished.</summary>
    private IEnumerator showProgress()
    {
        while (true)
        {
            if (loadingProgress is null || loadingProgress.IsDone)
            {
                counter = 100f;
                if (loadingProgress is null || loadingProgress.Failed) LoadFailed();
                yield break;
            }
            counter += ProgressStep(counter);
            yield return null;
        }
    }

    /// <summary>The bar's advance per frame: fast at first, then slower, stopping at 100.</summary>
    internal static float ProgressStep(float value) => value switch
    {
        < 60f => 0.5f,
        < 80f => 0.05f,
        < 100f => 0.01f,
        _ => 0f,
    };

    /// <summary>A load that could not be carried out (no such scene, or the scene failed to build) would
    /// leave the loading screen up for good; go back to the vehicle screen so the player can choose again.</summary>
    private void LoadFailed()
    {
        int index = loadingProgress?.BuildIndex ?? -1;
        Log.Error($"Level scene {index.ToString(CultureInfo.InvariantCulture)} could not be loaded; back to the vehicle screen.");
        loadingProgress = null;
        counter = 0f;
        ScreenState = MainMenuState.VehicleSelectionScreen;
        Show(loadingScrenCanvas, false);
        Show(vehicleSelectionCanvas, true);
    }

    protected override void OnGUI()
    {
        if (ScreenState != MainMenuState.LoadingScreen || blueBG is null) return;
        float w = Screen.Width, h = Screen.Height;
        GUI.DrawTexture(new Rect(0f, 0.9f * h, counter / 100f * w, 0.1f * h), blueBG);
    }

    // --- small helpers -----------------------------------------------------------------------------

    private protected static void Show(GameObject? obj, bool visible)
    {
        if (obj.IsAlive()) obj.SetActive(visible);
    }

    private protected static void Show(Component? widget, bool visible)
    {
        if (widget.IsAlive()) widget.GameObject.SetActive(visible);
    }

    private protected static void SetText(UIText? text, string value)
    {
        if (text.IsAlive()) text.Text = value;
    }

    private protected static string CashText() => Wallet.Cash.ToString(CultureInfo.InvariantCulture);
}
