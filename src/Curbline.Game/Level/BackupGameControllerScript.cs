using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The controller of a car level: the car is driven by the car controller package, and after the
/// control scheme is chosen the player starts the engine with a button before driving begins. Each operation
/// shows and hides its own dialogues; a cleared level raises the amateur or pro progress key. Results,
/// pause and options, and scene changes live in the other parts of this class.</summary>
public partial class BackupGameControllerScript : LevelControllerBase
{
    /// <summary>The level state of this controller (its own list: the wait for the engine start comes
    /// between control selection and driving).</summary>
    public enum GameState
    {
        isObjective = 0,
        isControlSelection = 1,
        isWaitForStart = 2,
        isGamePlay = 3,
        isPause = 4,
        isLevelClear = 5,
        isGameOver = 6,
        isLoading = 7,
    }

    private float presentLevelTimer;
    public GameState currentState;
    private GameObject? playerRef;
    private float posx = 220f;
    public GameObject? nextLevelButton;
    public GameObject? sameLevelButton;
    public int engineButton;
    public AudioClip? instructions;
    public GameObject? fences;

    /// <summary>Object name of the engine button, which stays hidden once the engine runs.</summary>
    public const string EngineButtonName = "Engine ON/OFF";

    // Read by tests and by the other level components.
    internal float PresentLevelTimer { get => presentLevelTimer; set => presentLevelTimer = value; }
    private protected override float LevelTimer { get => presentLevelTimer; set => presentLevelTimer = value; }
    private protected override bool IsDriving => currentState == GameState.isGamePlay;
    private protected override bool HasCleared => currentState == GameState.isLevelClear;
    private protected override bool HasFailed => currentState == GameState.isGameOver;
    private protected override void EnterLoadingState() => currentState = GameState.isLoading;
    public override string StateName => currentState.ToString();

    /// <summary>The spawned car, and its car controller (null before the spawn or without one).</summary>
    public GameObject? PlayerVehicle => playerRef;
    public CarController? PlayerCar => playerRef.IsAlive() ? playerRef.GetComponentInChildren<CarController>(true) : null;

    private void ShowControls(bool on)
    {
        foreach (var c in controls) Show(c, on);
    }

    protected override void Start()
    {
        _ = ControlBindings.Of(Runtime);
        Wallet.StartRun();
        StartLevelClock();
        Time.TimeScale = 1f;

        Invoke(nameof(controlSelectionFunction), cutSceneSubsTime);
        currentState = GameState.isObjective;

        ResetAdRequestsAndVolume();

        if (PlayerPrefs.GetInt(StoreKeys.Sound) == 0 && bgMusic.IsAlive())
        {
            tempClip = bgMusic.Clip;
            bgMusic.Clip = instructions;
            bgMusic.Loop = false;
            if (instructions is not null) bgMusic.Play();
        }

        presentLevelTimer = Level.CarTimeLimit(PlayerPrefs.GetInt(StoreKeys.Mode));
        ShowClockAndCash();
        Show(fences, PlayerPrefs.GetInt(StoreKeys.Mode) == 1);
        instPlayer(PlayerPrefs.GetInt(StoreKeys.SelectedVehicle));
    }

    protected override void Update()
    {
        UpdateLevelClock();
        SwitchStates();
        CheckRestartKey();
    }

    /// <summary>The key and the gamepad button (A, south) that start the engine; not rebindable, so the
    /// controls panel names them where a binding shares them.</summary>
    public const KeyCode EngineKey = KeyCode.E;
    public const GamepadButton EngineButton = GamepadButton.South;

    private void SwitchStates()
    {
        if (currentState == GameState.isWaitForStart &&
            (Input.GetKeyDown(EngineKey) || Runtime.Input.GetGamepadButtonDown(EngineButton)))
            toggleEngine();
        if (!Input.GetActionDown(InputAction.Pause) || (graphicsOptions.IsAlive() && graphicsOptions!.TakesBack)) return;
        if (currentState == GameState.isPause) pauseElements(2);
        else if (currentState is GameState.isGamePlay or GameState.isObjective or GameState.isControlSelection or GameState.isWaitForStart) pauseGame();
    }

    private protected override void TimeUp()
    {
        currentState = GameState.isGameOver;
        gameOver();
        Show(gameOverDialogue, true);
        ShowControls(false);
    }

    private void instPlayer(int index)
    {
        var vehicle = SpawnVehicle(index);
        if (vehicle is null) return;
        playerRef = vehicle;

        var follower = shadow.IsAlive() ? shadow.GetComponent<FollowScript>() : null;
        var point = vehicle.Transform.FindDeep("ShadowFollowPoint");
        if (follower is not null && point is not null) follower.followObject(point, false);
        else if (shadow.IsAlive()) Log.Warning($"Vehicle '{vehicle.Name}' has no ShadowFollowPoint or the shadow no FollowScript: the shadow stays still.");

        AttachTrailerShadow(vehicle);

        Show(cameraObj, true);
    }

    public void controlSelectionFunction()
    {
        if (currentState != GameState.isObjective) return;
        currentState = GameState.isControlSelection;
        foreach (var element in objectiveElements)
            if (element.IsAlive()) GameObject.Destroy(element);
        Show(controlDialogue, true);
    }

    public void skipCutScene() => controlSelectionFunction();
}
