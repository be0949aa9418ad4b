using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The controller of a level scene: loads the shared environment, picks the time limit, spawns the
/// chosen vehicle and hooks the dashboard, shadow and camera to it, shows one dialogue per level state and
/// counts the level timer down. Results, pause and options, and scene changes live in the other parts of
/// this class.</summary>
public partial class GameControllerScript : Behaviour
{
    public int ModeNumber;
    public int LevelNumber;

    /// <summary>Time limits in seconds: amateur mode by scene build index, free roam by build index + 15.</summary>
    private int[] gameTimer =
    {
        10, 180, 180, 180, 210, 240, 240, 240, 240, 240, 240, 100, 120,
        140, 180, 180, 240, 240, 240, 240, 240, 1200, 90, 80, 80, 60,
        40, 80, 80, 230, 200, 40, 80, 80, 230, 200, 1200, 1200,
    };

    /// <summary>Seconds left in the level (one value for every controller: only one runs at a time).</summary>
    public static float presentLevelTimer
    {
        get => SharedRunValues.Current.PresentLevelTimer;
        set => SharedRunValues.Current.PresentLevelTimer = value;
    }

    private int mins;
    private int secs;
    public int DemoVeh;
    private string levelTime = "";
    private float gameScore;

    public GameObject? noInternetConnection;
    public GameObject? rewardFailedCanvas;
    public GameObject? rewardUnavailibleCanvas;
    public GameObject? Crash_ResetPanel;
    public GameState currentState;
    public GameObject? playerRef;
    private LightController? playerLights;
    public GameObject?[] truckArray = Array.Empty<GameObject?>();
    public bool isTrailer;
    public Transform? instPoint;
    public Transform? DestinationPoint;
    public GameObject? cameraObj;
    public GameObject? shadow;
    public GameObject? trailerShadow;
    public int cutSceneSubsTime;
    public GameObject? rewardbutton;
    public GameObject? NoInternetConnection;
    public GameObject? beforeENVPanel;
    public FinalDestination1? DestinationScript;
    public GameObject?[] controls = Array.Empty<GameObject?>();
    public GameObject?[] objectiveElements = Array.Empty<GameObject?>();

    public GameObject? objectiveDialogue;
    public GameObject? controlDialogue;
    public GameObject? gameplayDialogue;
    public GameObject? pauseDialogue;
    public GameObject? levelClearDialogue;
    public GameObject? gameOverDialogue;
    public GameObject? loadingDialogue;

    public UIText? ResetChances;
    public UIText? gameTime;
    public UIText? gameScoreDisplay;
    public UIText? pauseGameTime;
    public UIText? levelClearTime;
    public UIText? gameOverTime;
    public UIText? pauseScore;
    public UIText? levelClearScore;
    public UIText? levelClearScore2;
    public UIText? gameOverScore;
    public UIText? Shadows;
    public UIText? gameoverSpeed;
    public UIText? gameoverTargetSpeed;
    public UIText? levelClearSpeed;
    public UIText? levelClearTargetSpeed;
    public GameObject? winningText;
    public GameObject? buttonControls;
    public GameObject? steeringControls;
    public GameObject? tiltControls;
    private int typeOfControl;
    public AudioSource? bgMusic;
    public AudioClip? winningSound;
    private AudioClip? tempClip;
    public GameObject? loadingBG;
    public Texture2D? truck;
    public Texture2D? blackBG;
    public Texture2D? blueBG;
    public UIText? speed;
    public UIText? gear;
    public UIImage? needle;
    public UIImage? bar;
    public int crashesThreshold;
    public GameObject? lifeBar;
    public UIImage? lifeBarFill;
    private AsyncOperation? loadingProgress;
    private float counter;

    /// <summary>The fixed limit of mode 2, also used when the table has no entry for the scene.</summary>
    private const int FixedTimeLimit = 1200;

    private static readonly Color DarkOrange = Color.FromBytes(255, 140, 0);

    // Read by tests and by the other level components.
    internal int TypeOfControl => typeOfControl;
    internal string LevelTime => levelTime;
    internal float GameScore => gameScore;
    internal int Mins => mins;
    internal int Secs => secs;
    internal AudioClip? TempClip => tempClip;
    internal LightController? PlayerLights => playerLights;
    internal float Counter => counter;
    internal AsyncOperation? LoadingProgress => loadingProgress;

    private static int BuildIndex => SceneManager.GetActiveScene().BuildIndex;

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Show(GameObject? obj, bool on)
    {
        if (obj.IsAlive()) obj.SetActive(on);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text.IsAlive()) text.Text = value;
    }

    protected override void Awake()
    {
        SceneManager.LoadScene("Environment", LoadSceneMode.Additive);
    }

    protected override void Start()
    {
        PlayerPrefs.SetInt("BikeRest", 3);
        Show(beforeENVPanel, true);
        Invoke(nameof(OffBeforeENVPanel), 0.3f);
        PlayerPrefs.SetInt("Score", PlayerPrefs.GetInt("Cash"));
        InvokeRepeating(nameof(UpdateTime), 0f, 1f);
        Time.TimeScale = 1f;

        if (BuildIndex == 1)
        {
            Invoke(nameof(controlSelectionFunction), cutSceneSubsTime);
            currentState = GameState.isObjective;
        }
        else
        {
            controlSelectionFunction();
        }

        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
        PlayerPrefs.SetInt("adss_clear", 0);

        AudioListener.Volume = PlayerPrefs.GetInt("Music") == 1 && PlayerPrefs.GetInt("Sound") == 1 ? 0f : 1f;

        if (PlayerPrefs.GetInt("Sound") == 0 && bgMusic.IsAlive())
        {
            tempClip = bgMusic.Clip;
            bgMusic.Play();
            bgMusic.Loop = false;
        }

        presentLevelTimer = ChooseTimeLimit(PlayerPrefs.GetInt("mode"), BuildIndex);

        instPlayer(PlayerPrefs.GetInt("SelectedVehicle"));
    }

    /// <summary>The time limit of a level by mode and scene build index. An unknown mode plays as amateur
    /// mode, and a scene the table does not cover gets the fixed limit, so a level never starts already lost.</summary>
    private float ChooseTimeLimit(int mode, int buildIndex)
    {
        if (mode is not (0 or 1 or 2))
        {
            Log.Warning($"Unknown mode {mode}: the level uses the amateur-mode time limit.");
            mode = 0;
        }
        if (mode == 2) return FixedTimeLimit;
        int index = mode == 1 ? buildIndex + 15 : buildIndex;
        if (index < 0 || index >= gameTimer.Length)
        {
            Log.Warning($"No time limit for scene {buildIndex} in mode {mode}: the level gets {FixedTimeLimit} seconds.");
            return FixedTimeLimit;
        }
        return gameTimer[index];
    }

    protected override void Update()
    {
        CheckDoubleScoreApproval();
        UpdateLifeBar();

        int shadows = PlayerPrefs.GetInt("shadows");
        if (shadows == 0) SetText(Shadows, "Shadows: No");
        else if (shadows == 1) SetText(Shadows, "Shadows: Yes");

        if (currentState == GameState.isGamePlay)
        {
            mins = (int)(presentLevelTimer / 60f);
            secs = (int)(presentLevelTimer % 60f);
            levelTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", mins, secs);
            gameScore = MathF.Floor(presentLevelTimer * 10f);
            SetText(ResetChances, Str(PlayerPrefs.GetInt("BikeRest")));
        }

        SwitchStates();
    }

    private void UpdateLifeBar()
    {
        if (!lifeBarFill.IsAlive()) return;
        lifeBarFill.FillAmount = 1f - BikeAnimation.crashesCount / 3f;
        if (lifeBarFill.FillAmount <= 0.7f) lifeBarFill.Color = DarkOrange;
        if (lifeBarFill.FillAmount <= 0.4f) lifeBarFill.Color = Color.Red;
    }

    private void SwitchStates()
    {
        GameObject? shown;
        switch (currentState)
        {
            case GameState.isObjective: shown = objectiveDialogue; break;
            case GameState.isControlSelection: shown = controlDialogue; break;
            case GameState.isGamePlay: shown = gameplayDialogue; break;
            case GameState.isPause: shown = pauseDialogue; break;
            case GameState.isLevelClear: shown = levelClearDialogue; break;
            case GameState.isGameOver: shown = gameOverDialogue; break;
            case GameState.isLoading: shown = loadingDialogue; break;
            default: return;
        }

        foreach (var dialogue in new[] { objectiveDialogue, controlDialogue, gameplayDialogue, pauseDialogue, levelClearDialogue, gameOverDialogue, loadingDialogue })
        {
            if (dialogue.IsAlive() && dialogue != shown) dialogue.SetActive(false);
        }
        Show(shown, true);

        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (currentState == GameState.isGamePlay) pauseGame();
        else if (currentState == GameState.isPause) pauseElements(2);
    }

    private void UpdateTime()
    {
        if (currentState != GameState.isGamePlay) return;
        SetText(gameScoreDisplay, Str(PlayerPrefs.GetInt("Score")));
        SetText(gameTime, levelTime);
        presentLevelTimer -= 1f;
        if (presentLevelTimer <= 0f)
        {
            currentState = GameState.isGameOver;
            gameOver();
            Show(gameOverDialogue, true);
            ToggleControlElements(0);
        }
    }

    private void instPlayer(int index)
    {
        if (index < 0 || index >= truckArray.Length || !truckArray[index].IsAlive())
        {
            Log.Warning($"SelectedVehicle {index} is not a vehicle of this level ({truckArray.Length} templates): spawning vehicle 0.");
            index = 0;
        }
        if (truckArray.Length == 0 || !truckArray[0].IsAlive())
        {
            Log.Error("The level has no vehicle template: no vehicle spawned.");
            return;
        }

        var template = truckArray[index]!;
        var position = instPoint.IsAlive() ? instPoint.Position : template.Transform.Position;
        var rotation = instPoint.IsAlive() ? instPoint.Rotation : template.Transform.Rotation;
        var vehicle = GameObject.Instantiate(template, position, rotation);
        playerRef = vehicle;

        playerLights = vehicle.GetComponentInChildren<LightController>(true);

        var dashboard = vehicle.GetComponentInChildren<BikeGUI>(true);
        if (dashboard is not null)
        {
            dashboard.GearText = gear;
            dashboard.speedText = speed;
            dashboard.tachometerNeedle = needle;
            dashboard.barShiftGUI = bar;
        }
        else
        {
            Log.Warning($"Vehicle '{vehicle.Name}' has no BikeGUI: the dashboard shows nothing.");
        }

        var trailerFollower = trailerShadow.IsAlive() ? trailerShadow.GetComponent<FollowScript>() : null;
        if (isTrailer)
        {
            var point = vehicle.Transform.FindDeep("Cargo_Box")?.Find("TrailerShadowPoint");
            if (point is not null && trailerFollower is not null)
            {
                trailerFollower.followObject(point, true);
                Log.Info("trailerAttached");
            }
            else
            {
                Log.Warning($"Vehicle '{vehicle.Name}' has no Cargo_Box/TrailerShadowPoint or the level has no trailer shadow: the trailer shadow stays still.");
            }
        }
        else if (trailerFollower is not null)
        {
            trailerFollower.followTransform = null;
        }

        if (cameraObj.IsAlive())
        {
            cameraObj.SetActive(true);
            SetCamera();
        }
    }

    private void SetCamera()
    {
        if (!cameraObj.IsAlive() || !playerRef.IsAlive()) return;
        var cam = cameraObj.GetComponentInChildren<MotorbikeCamera>(true);
        if (cam is null)
        {
            Log.Warning("The level camera has no MotorbikeCamera: the camera does not follow the vehicle.");
            return;
        }
        cam.Target = playerRef.Transform;
        var points = playerRef.GetComponentInChildren<CameraSetPlayer>(true);
        if (points is null)
        {
            Log.Warning($"Vehicle '{playerRef.Name}' has no CameraSetPlayer: the camera keeps its views.");
            return;
        }
        cam.Rider = points.PlayerBiker;
        SetView(cam, 0, points.View1);
        SetView(cam, 1, points.View2);
        SetView(cam, 2, points.View3);
    }

    private static void SetView(MotorbikeCamera cam, int index, Transform? view)
    {
        if (index < cam.Views.Length) cam.Views[index] = view;
    }

    public void OffBeforeENVPanel()
    {
        Show(beforeENVPanel, false);
    }

    public void controlSelectionFunction()
    {
        if (currentState != GameState.isObjective) return;
        currentState = GameState.isControlSelection;
        foreach (var element in objectiveElements) Show(element, false);
        Show(controlDialogue, true);
    }
}
