/*
 * Builds a complete, playable level in memory so that tests can drive a real GameControllerScript
 * without scene assets. The constructor resets static state, writes the settings, makes the
 * vehicle templates, registers the scenes and loads the level, which calls Build to create the
 * objects and wire them into the controller. By default it then steps one frame, so tests begin
 * after the controller has started. Tests act through Gc, Drive and T and read the results from
 * the public fields and the store. Dispose the scene at the end of a test, because it owns the
 * test runtime.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Level;

/// <summary>A small level scene around a <see cref="GameControllerScript"/>: the seven dialogues with their
/// texts, the three control panels and the common controls, the reward messages, a music source, a camera
/// and a trailer shadow, and vehicle templates carrying the dashboard, lights and camera points. The menu
/// (0), the scene after the level and "Environment" are registered as empty scenes.</summary>
internal sealed class LevelScene : IDisposable
{
    public readonly TestRuntime T;
    public readonly int BuildIndex;
    /// <summary>
    /// The object fields from here on are filled by Build while the scene loads, which is why they
    /// are declared with null! and not set in the constructor.
    /// </summary>
    public GameControllerScript Gc = null!;
    public GameObject Controller = null!;

    public GameObject Objective = null!, Control = null!, Gameplay = null!, Pause = null!, Clear = null!, Over = null!, Loading = null!;
    public GameObject ButtonControls = null!, SteeringControls = null!, TiltControls = null!, Common = null!;
    public GameObject RewardButton = null!, NoInternet = null!, RewardFailedMsg = null!, RewardUnavailableMsg = null!;
    public GameObject WinningText = null!, LoadingBG = null!, BeforeEnv = null!, ObjectiveElement = null!;
    public UIText ResetChances = null!, GameTime = null!, ScoreDisplay = null!, PauseTime = null!, PauseScore = null!;
    public UIText ClearTime = null!, ClearScore = null!, ClearScore2 = null!, ClearSpeed = null!, ClearTargetSpeed = null!;
    public UIText OverTime = null!, OverScore = null!, OverSpeed = null!, OverTargetSpeed = null!, ShadowsLabel = null!;
    public UIText Speed = null!, Gear = null!;
    public UIImage Needle = null!, Bar = null!, LifeBarFill = null!;
    public AudioSource Music = null!;
    public AudioClip StartClip = new("start", new float[300], 10);
    public AudioClip Jingle = new("jingle", new float[30], 10);
    public MotorbikeCamera Camera = null!;
    public FollowScript TrailerShadow = null!;
    public FinalDestination1 Destination = null!;
    public Texture2D BlueBG = Texture2D.Solid(Color.Blue);
    public readonly GameObject[] Templates;

    /// <param name="buildIndex">build index of the level scene</param>
    /// <param name="prefs">store values written before the level loads</param>
    /// <param name="configure">changes to the controller's scene configuration</param>
    /// <param name="internet">what the device reports as network reachability</param>
    public LevelScene(int buildIndex = 3, Action<ISettingsStore>? prefs = null, Action<GameControllerScript>? configure = null,
        bool internet = true, int vehicles = 2, bool trailerChildren = true, bool start = true, bool nextScene = true)
    {
        // The runtime comes first: the store, the game objects and the scene registry used below
        // all belong to it.
        T = new TestRuntime();
        BuildIndex = buildIndex;
        T.App.InternetReachable = internet;
        // These two are static and would otherwise carry the crashes and the remaining time of an
        // earlier test into this one.
        BikeAnimation.crashesCount = 0;
        GameControllerScript.presentLevelTimer = 0f;
        // Settings must be in the store before the level loads, because the controller reads them
        // when it starts.
        prefs?.Invoke(T.Store);

        // Templates are made before the load because Build hands this array to the controller.
        // With vehicles at 0 the array is empty, which is how a level without vehicles is tested.
        Templates = new GameObject[vehicles];
        for (int i = 0; i < vehicles; i++) Templates[i] = MakeVehicleTemplate(i, trailerChildren);

        T.Runtime.Scenes.Register(0, "MainMenu", _ => { });
        T.Runtime.Scenes.Register("Environment", _ => new GameObject("EnvironmentRoot"));
        // Registering only stores the callback; Build runs when LoadSceneNow loads this index.
        T.Runtime.Scenes.Register(buildIndex, "Level", _ => Build(configure));
        // With nextScene false the following build index stays unregistered, so a test can cover
        // the last level.
        if (nextScene) T.Runtime.Scenes.Register(buildIndex + 1, "NextLevel", _ => { });
        T.Runtime.LoadSceneNow(buildIndex);
        // The first frame lets the controller start: it sets the time limit, spawns the vehicle
        // and picks the first dialogue. Pass start as false to inspect or change the scene before
        // that.
        if (start) T.Step();
    }

    private static GameObject MakeVehicleTemplate(int index, bool trailerChildren)
    {
        // The index in the name lets a test tell which template was spawned, for example Bike1 for
        // SelectedVehicle 1.
        var root = GameObject.CreateTemplate($"Bike{index}");
        root.Tag = "Player";
        root.AddComponent<BikeGUI>();
        root.AddComponent<LightController>();
        root.AddComponent<MotorbikeController>();
        var points = root.AddComponent<CameraSetPlayer>();
        // These references point at children of the template, so a spawned copy has to refer to
        // its own children instead. LevelStartTests checks this for the rider.
        points.PlayerBiker = new GameObject("Rider", root.Transform).Transform;
        points.View1 = new GameObject("View1", root.Transform).Transform;
        points.View2 = new GameObject("View2", root.Transform).Transform;
        points.View3 = new GameObject("View3", root.Transform).Transform;
        if (trailerChildren)
        {
            // The controller finds the shadow point by the path Cargo_Box/TrailerShadowPoint, so
            // both names and the nesting matter. Leaving them out gives a vehicle that cannot take
            // a trailer shadow.
            var cargo = new GameObject("Cargo_Box", root.Transform);
            _ = new GameObject("TrailerShadowPoint", cargo.Transform);
        }
        return root;
    }

    private GameObject Dialogue(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        return go;
    }

    private static UIText Text(GameObject parent, string name) => new GameObject(name, parent.Transform).AddComponent<UIText>();

    /// <summary>
    /// Runs as the load callback of the level scene. The objects are created first and wired into
    /// the controller afterwards, and all of it happens before the first frame.
    /// </summary>
    private void Build(Action<GameControllerScript>? configure)
    {
        // The dialogues are left active here; hiding the ones that do not fit the current state is
        // the controller's work, which ShownDialogues makes visible to tests.
        Objective = Dialogue("ObjectiveDialogue");
        Control = Dialogue("ControlDialogue");
        Gameplay = Dialogue("GameplayDialogue");
        Pause = Dialogue("PauseDialogue");
        Clear = Dialogue("LevelClearDialogue");
        Over = Dialogue("GameOverDialogue");
        Loading = Dialogue("LoadingDialogue");

        ButtonControls = new GameObject("ButtonControls", Gameplay.Transform);
        SteeringControls = new GameObject("SteeringControls", Gameplay.Transform);
        TiltControls = new GameObject("TiltControls", Gameplay.Transform);
        Common = new GameObject("CommonControls", Gameplay.Transform);
        // The control panels start hidden, so one that is active later was switched on by the
        // controller.
        foreach (var c in new[] { ButtonControls, SteeringControls, TiltControls, Common }) c.SetActive(false);
        ObjectiveElement = new GameObject("ObjectiveText", Objective.Transform);
        ResetChances = Text(Gameplay, "ResetChances");
        GameTime = Text(Gameplay, "GameTime");
        ScoreDisplay = Text(Gameplay, "Score");
        ShadowsLabel = Text(Pause, "Shadows");
        PauseTime = Text(Pause, "PauseTime");
        PauseScore = Text(Pause, "PauseScore");
        ClearTime = Text(Clear, "ClearTime");
        ClearScore = Text(Clear, "ClearScore");
        ClearScore2 = Text(Clear, "ClearCash");
        ClearSpeed = Text(Clear, "ClearSpeed");
        ClearTargetSpeed = Text(Clear, "ClearTargetSpeed");
        OverTime = Text(Over, "OverTime");
        OverScore = Text(Over, "OverScore");
        OverSpeed = Text(Over, "OverSpeed");
        OverTargetSpeed = Text(Over, "OverTargetSpeed");
        RewardButton = new GameObject("DoubleScoreButton", Clear.Transform);
        RewardButton.AddComponent<UIButton>();
        WinningText = new GameObject("WinningText", Gameplay.Transform);
        // Hidden at first, so that a test can see LevelClear switch it on and the payout switch it
        // off.
        WinningText.SetActive(false);

        var dash = Dialogue("Dashboard");
        Speed = Text(dash, "Speed");
        Gear = Text(dash, "Gear");
        Needle = new GameObject("Needle", dash.Transform).AddComponent<UIImage>();
        Bar = new GameObject("Bar", dash.Transform).AddComponent<UIImage>();
        LifeBarFill = new GameObject("LifeBarFill", dash.Transform).AddComponent<UIImage>();

        NoInternet = Dialogue("NoInternet");
        RewardFailedMsg = Dialogue("RewardFailed");
        RewardUnavailableMsg = Dialogue("RewardUnavailable");
        foreach (var m in new[] { NoInternet, RewardFailedMsg, RewardUnavailableMsg }) m.SetActive(false);
        LoadingBG = Dialogue("LoadingBG");
        LoadingBG.SetActive(false);
        BeforeEnv = Dialogue("BeforeEnvironment");
        BeforeEnv.SetActive(false);

        var cameraObj = new GameObject("LevelCamera");
        Camera = cameraObj.AddComponent<MotorbikeCamera>();
        // The camera starts inactive because the controller activates it once a vehicle has been
        // spawned and hooked up.
        cameraObj.SetActive(false);
        var trailerShadow = new GameObject("TrailerShadow");
        TrailerShadow = trailerShadow.AddComponent<FollowScript>();
        // Following itself is a marker that is neither null nor a vehicle's point. A level without
        // a trailer must clear it, and a trailer level must replace it with the cargo box's point.
        TrailerShadow.followTransform = trailerShadow.Transform;
        Destination = new GameObject("Destination").AddComponent<FinalDestination1>();
        // Shown as the target speed at the end of the speed levels.
        Destination.TargteSpeed = 120;
        var spawn = new GameObject("SpawnPoint");
        // Away from the origin, so a vehicle that was never moved to the spawn point is noticed.
        spawn.Transform.Position = new System.Numerics.Vector3(10, 0, 5);

        Controller = new GameObject("GameController") { Tag = "GameController" };
        Music = Controller.AddComponent<AudioSource>();
        // The source must not start by itself: when the music plays, the controller has started
        // it. Loop is on for the same reason, since the controller has to turn it off for the
        // start clip.
        Music.PlayOnAwake = false;
        Music.Clip = StartClip;
        Music.Loop = true;
        Gc = Controller.AddComponent<GameControllerScript>();
        Gc.ModeNumber = 0;
        Gc.LevelNumber = 3;
        Gc.truckArray = Templates;
        Gc.instPoint = spawn.Transform;
        Gc.cameraObj = cameraObj;
        Gc.trailerShadow = trailerShadow;
        // Length in seconds of the opening that scene 1 shows before the control dialogue.
        Gc.cutSceneSubsTime = 5;
        Gc.rewardbutton = RewardButton;
        Gc.noInternetConnection = NoInternet;
        Gc.rewardFailedCanvas = RewardFailedMsg;
        Gc.rewardUnavailibleCanvas = RewardUnavailableMsg;
        Gc.beforeENVPanel = BeforeEnv;
        Gc.DestinationScript = Destination;
        // Common is the entry the controller hides at game over, along with the chosen control
        // panel.
        Gc.controls = new GameObject?[] { Common };
        Gc.objectiveElements = new GameObject?[] { ObjectiveElement };
        Gc.objectiveDialogue = Objective;
        Gc.controlDialogue = Control;
        Gc.gameplayDialogue = Gameplay;
        Gc.pauseDialogue = Pause;
        Gc.levelClearDialogue = Clear;
        Gc.gameOverDialogue = Over;
        Gc.loadingDialogue = Loading;
        Gc.ResetChances = ResetChances;
        Gc.gameTime = GameTime;
        Gc.gameScoreDisplay = ScoreDisplay;
        Gc.pauseGameTime = PauseTime;
        Gc.pauseScore = PauseScore;
        Gc.levelClearTime = ClearTime;
        Gc.levelClearScore = ClearScore;
        Gc.levelClearScore2 = ClearScore2;
        Gc.levelClearSpeed = ClearSpeed;
        Gc.levelClearTargetSpeed = ClearTargetSpeed;
        Gc.gameOverTime = OverTime;
        Gc.gameOverScore = OverScore;
        Gc.gameoverSpeed = OverSpeed;
        Gc.gameoverTargetSpeed = OverTargetSpeed;
        Gc.Shadows = ShadowsLabel;
        Gc.winningText = WinningText;
        Gc.buttonControls = ButtonControls;
        Gc.steeringControls = SteeringControls;
        Gc.tiltControls = TiltControls;
        Gc.bgMusic = Music;
        Gc.winningSound = Jingle;
        Gc.loadingBG = LoadingBG;
        Gc.blueBG = BlueBG;
        Gc.speed = Speed;
        Gc.gear = Gear;
        Gc.needle = Needle;
        Gc.bar = Bar;
        // Three crashes empty the life bar, so each crash takes a third of it.
        Gc.crashesThreshold = 3;
        Gc.lifeBarFill = LifeBarFill;
        // Runs last so that a test's changes win over the defaults above, and still before the
        // controller starts.
        configure?.Invoke(Gc);
    }

    public ISettingsStore Store => T.Store;

    /// <summary>
    /// A key that was never written reads as 0, so an expected 0 does not tell a missing key from a
    /// stored zero.
    /// </summary>
    public int Int(string key) => T.Store.GetInt(key);

    /// <summary>Chooses a control scheme and steps one frame, so the level is driving.</summary>
    public void Drive(int scheme = 0)
    {
        // The choice takes effect in the controller at once or in the next frame, so the frame is
        // stepped before a test reads texts or timers.
        Gc.selectControls(scheme);
        T.Step();
    }

    /// <summary>The dialogues that are active, by name.</summary>
    public string[] ShownDialogues() =>
        new[] { Objective, Control, Gameplay, Pause, Clear, Over, Loading }.Where(d => d.ActiveSelf).Select(d => d.Name).ToArray();

    public void Dispose() => T.Dispose();
}
