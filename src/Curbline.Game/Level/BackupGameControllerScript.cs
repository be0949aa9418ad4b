using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The controller of a car level: the car is driven by the car controller package, and after the
/// control scheme is chosen the player starts the engine with a button before driving begins. Each operation
/// shows and hides its own dialogues; a cleared level raises the amateur or pro progress key. Results,
/// pause and options, and scene changes live in the other parts of this class.</summary>
public partial class BackupGameControllerScript : Behaviour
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

    /// <summary>Time limits in seconds: amateur mode by scene build index, free roam by build index + 15.</summary>
    private int[] gameTimer =
    {
        300, 300, 360, 360, 340, 340, 200, 280, 200, 320, 300, 240, 300, 300, 300, 300,
        180, 120, 240, 220, 260, 140, 240, 200, 300, 300, 240, 300, 300, 300, 300,
    };

    private float presentLevelTimer;
    private int mins;
    private int secs;
    private string levelTime = "";
    private float gameScore;
    public GameState currentState;
    private GameObject? playerRef;
    private LightController? playerLights;
    public GameObject?[] truckArray = Array.Empty<GameObject?>();
    public bool isTrailer;
    public Transform? instPoint;
    public Transform? DestinationPoint;
    public GameObject? cameraObj;
    public GameObject? shadow;
    public GameObject? trailerShadow;
    public GameObject?[] controls = Array.Empty<GameObject?>();
    public GameObject?[] objectiveElements = Array.Empty<GameObject?>();
    public GameObject? pauseDialogue;
    public GameObject? controlDialogue;
    public GameObject? levelClearDialogue;
    public GameObject? gameOverDialogue;
    public UIText? gameTime;
    public UIText? gameScoreDisplay;
    public UIText? pauseGameTime;
    public UIText? levelClearTime;
    public UIText? gameOverTime;
    public UIText? pauseScore;
    public UIText? levelClearScore;
    public UIText? gameOverScore;
    private float posx = 220f;
    public int cutSceneSubsTime;
    public GameObject? winningText;
    public GameObject? nextLevelButton;
    public GameObject? sameLevelButton;
    public int engineButton;
    private int typeOfControl;
    public AudioSource? bgMusic;
    public AudioClip? winningSound;
    public AudioClip? instructions;
    private AudioClip? tempClip;
    public GameObject? loadingBG;
    public Texture2D? truck;
    public Texture2D? blackBG;
    public Texture2D? blueBG;
    private AsyncOperation? loadingProgress;
    private float counter;
    public GameObject? fences;

    /// <summary>Used when the table has no entry for the scene, and in mode 2.</summary>
    private const int FixedTimeLimit = 1200;

    /// <summary>Object name of the engine button, which stays hidden once the engine runs.</summary>
    public const string EngineButtonName = "Engine ON/OFF";

    // Read by tests and by the other level components.
    internal float PresentLevelTimer { get => presentLevelTimer; set => presentLevelTimer = value; }
    internal int TypeOfControl => typeOfControl;
    internal string LevelTime => levelTime;
    internal float GameScore => gameScore;
    internal AudioClip? TempClip => tempClip;
    internal float Counter => counter;
    internal AsyncOperation? LoadingProgress => loadingProgress;

    /// <summary>The spawned car, and its car controller (null before the spawn or without one).</summary>
    public GameObject? PlayerVehicle => playerRef;
    public CarController? PlayerCar => playerRef.IsAlive() ? playerRef.GetComponentInChildren<CarController>(true) : null;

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

    private void ShowControls(bool on)
    {
        foreach (var c in controls) Show(c, on);
    }

    protected override void Start()
    {
        PlayerPrefs.SetInt("Score", PlayerPrefs.GetInt("Cash"));
        InvokeRepeating(nameof(UpdateTime), 0f, 1f);
        Time.TimeScale = 1f;

        Invoke(nameof(controlSelectionFunction), cutSceneSubsTime);
        currentState = GameState.isObjective;

        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
        PlayerPrefs.SetInt("adss_clear", 0);
        AudioListener.Volume = PlayerPrefs.GetInt("Music") == 1 && PlayerPrefs.GetInt("Sound") == 1 ? 0f : 1f;

        if (PlayerPrefs.GetInt("Sound") == 0 && bgMusic.IsAlive())
        {
            tempClip = bgMusic.Clip;
            bgMusic.Clip = instructions;
            bgMusic.Loop = false;
            if (instructions is not null) bgMusic.Play();
        }

        presentLevelTimer = ChooseTimeLimit(PlayerPrefs.GetInt("mode"), BuildIndex);
        Show(fences, PlayerPrefs.GetInt("mode") == 1);
        instPlayer(PlayerPrefs.GetInt("SelectedVehicle"));
    }

    /// <summary>The time limit by mode and build index. An unknown mode plays with the amateur-mode limit and
    /// a scene the table does not cover gets the fixed limit, so a level never starts already lost.</summary>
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
        mins = (int)(presentLevelTimer / 60f);
        secs = (int)(presentLevelTimer % 60f);
        levelTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", mins, secs);
        gameScore = MathF.Floor(presentLevelTimer * 10f);
        SwitchStates();
    }

    private void SwitchStates()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (currentState == GameState.isPause) pauseElements(2);
        else if (currentState == GameState.isGamePlay) pauseGame();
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
            ShowControls(false);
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

        var follower = shadow.IsAlive() ? shadow.GetComponent<FollowScript>() : null;
        var point = vehicle.Transform.FindDeep("ShadowFollowPoint");
        if (follower is not null && point is not null) follower.followObject(point, false);
        else if (shadow.IsAlive()) Log.Warning($"Vehicle '{vehicle.Name}' has no ShadowFollowPoint or the shadow no FollowScript: the shadow stays still.");

        var trailerFollower = trailerShadow.IsAlive() ? trailerShadow.GetComponent<FollowScript>() : null;
        if (isTrailer)
        {
            var trailerPoint = vehicle.Transform.FindDeep("Cargo_Box")?.Find("TrailerShadowPoint");
            if (trailerPoint is not null && trailerFollower is not null)
            {
                trailerFollower.followObject(trailerPoint, true);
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
