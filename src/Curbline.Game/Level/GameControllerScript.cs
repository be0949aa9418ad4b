/*
 * Drives a motorbike level through the states in currentState, from the opening to the results.
 * Awake adds the environment scene, then Start resets the run's values, enters the opening or the
 * control choice, and spawns the vehicle held on its brake until switchToPlayMode releases it.
 * From then on Update advances the clock while riding and lets SwitchStates match the dialogues to
 * the state. Code that changes the state therefore need not hide the old dialogue, and one shown
 * against the state is hidden again on the next frame.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The controller of a level scene: loads the shared environment, picks the time limit, spawns the
/// chosen vehicle and hooks the dashboard, shadow and camera to it, shows one dialogue per level state and
/// counts the level timer down. Results, pause and options, and scene changes live in the other parts of
/// this class.</summary>
public partial class GameControllerScript : LevelControllerBase
{
    /// <summary>
    /// Chooses the group under which LevelClear saves the progress; the time limit goes by the
    /// saved StoreKeys.Mode instead.
    /// </summary>
    public int ModeNumber;
    public int LevelNumber;

    /// <summary>Seconds left in the level (one value for every controller: only one runs at a time).</summary>
    public static float presentLevelTimer
    {
        get => SharedRunValues.Current.PresentLevelTimer;
        set => SharedRunValues.Current.PresentLevelTimer = value;
    }

    public int DemoVeh;

    public GameObject? Crash_ResetPanel;
    public GameState currentState;
    /// <summary>
    /// Null until instPlayer has spawned a vehicle, and it stays null if the spawn fails;
    /// HoldVehicle, SetControls and SetCamera then do nothing.
    /// </summary>
    public GameObject? playerRef;
    public GameObject? rewardbutton;
    public GameObject? NoInternetConnection;
    public GameObject? beforeENVPanel;
    public FinalDestination1? DestinationScript;

    public GameObject? objectiveDialogue;
    public GameObject? gameplayDialogue;
    public GameObject? loadingDialogue;

    public UIText? ResetChances;
    public UIText? levelClearScore2;
    public UIText? Shadows;
    public UIText? gameoverSpeed;
    public UIText? gameoverTargetSpeed;
    public UIText? levelClearSpeed;
    public UIText? levelClearTargetSpeed;
    public GameObject? buttonControls;
    public GameObject? steeringControls;
    public GameObject? tiltControls;
    public UIText? speed;
    public UIText? gear;
    public UIImage? needle;
    public UIImage? bar;
    public int crashesThreshold;
    public GameObject? lifeBar;
    public UIImage? lifeBarFill;

    private static readonly Color DarkOrange = Color.FromBytes(255, 140, 0);

    private protected override float LevelTimer { get => presentLevelTimer; set => presentLevelTimer = value; }
    private protected override bool IsDriving => currentState == GameState.isGamePlay;
    private protected override bool HasCleared => currentState == GameState.isLevelClear;
    private protected override bool HasFailed => currentState == GameState.isGameOver;
    private protected override void EnterLoadingState() => currentState = GameState.isLoading;
    public override string StateName => currentState.ToString();

    protected override void Awake()
    {
        // Additive loading keeps this level scene and its controller alive beside the environment;
        // a single load would replace them.
        SceneManager.LoadScene("Environment", LoadSceneMode.Additive);
    }

    protected override void Start()
    {
        _ = ControlBindings.Of(Runtime);
        // Each start grants three resets again, whatever the last run left; Update shows the
        // number while riding.
        PlayerPrefs.SetInt(StoreKeys.BikeRest, 3);
        Show(beforeENVPanel, true);
        Invoke(nameof(OffBeforeENVPanel), 0.3f);
        Wallet.StartRun();
        StartLevelClock();
        // Needed because gameOver leaves the time scale at 0, which would freeze a restarted
        // level.
        Time.TimeScale = 1f;

        if (BuildIndex == 1)
        {
            Invoke(nameof(controlSelectionFunction), cutSceneSubsTime);
            currentState = GameState.isObjective;
        }
        else
        {
            // Only the scene with build index 1 plays the opening. This branch does not set the
            // state, so it relies on currentState already being isObjective; with any other value
            // the call returns at once.
            controlSelectionFunction();
        }

        ResetAdRequestsAndVolume();

        if (PlayerPrefs.GetInt(StoreKeys.Sound) == 0 && bgMusic.IsAlive())
        {
            // Keeps the starting clip, since LevelClear replaces bgMusic.Clip and gameOver sets it
            // to null.
            tempClip = bgMusic.Clip;
            bgMusic.Play();
            bgMusic.Loop = false;
        }

        // The timer lives in shared run values, not in this object, so it must be set for each
        // run, and before ShowClockAndCash draws it.
        presentLevelTimer = Level.TimeLimit(PlayerPrefs.GetInt(StoreKeys.Mode));
        ShowClockAndCash();

        instPlayer(PlayerPrefs.GetInt(StoreKeys.SelectedVehicle));
    }

    protected override void Update()
    {
        CheckDoubleScoreApproval();
        UpdateLifeBar();

        // Written every frame, so a toggle through ShadowsManager reaches the label without any
        // call from there.
        int shadows = SavedShadows();
        if (shadows == 0) SetText(Shadows, "Shadows: No");
        else if (shadows == 1) SetText(Shadows, "Shadows: Yes");

        if (currentState == GameState.isGamePlay)
        {
            // Advanced only while riding, so the opening, the control choice and a pause cost no
            // level time. It comes before SwitchStates, so a state change made here gets its
            // dialogue in the same frame.
            UpdateLevelClock();
            SetText(ResetChances, Str(PlayerPrefs.GetInt(StoreKeys.BikeRest)));
        }

        SwitchStates();
        CheckRestartKey();
    }

    /// <summary>
    /// Each crash takes a third off the bar: one leaves about 0.67, which is orange, two leave
    /// about 0.33, which is red, and three leave it empty. The red test must come second, because a
    /// fill under 0.4 passes both tests and the last color set wins.
    /// </summary>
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
            // A state without a dialogue here leaves all of them as they are and also skips the
            // pause key below.
            default: return;
        }

        // One by one rather than over an array of them: this runs every frame.
        HideUnlessShown(objectiveDialogue, shown);
        HideUnlessShown(controlDialogue, shown);
        HideUnlessShown(gameplayDialogue, shown);
        HideUnlessShown(pauseDialogue, shown);
        HideUnlessShown(levelClearDialogue, shown);
        HideUnlessShown(gameOverDialogue, shown);
        HideUnlessShown(loadingDialogue, shown);
        Show(shown, true);

        // While the graphics options claim the back key, the press is left to them; otherwise it
        // would also pause or resume the level.
        if (!Input.GetActionDown(InputAction.Pause) || (graphicsOptions.IsAlive() && graphicsOptions!.TakesBack)) return;
        if (currentState is GameState.isGamePlay or GameState.isObjective or GameState.isControlSelection) pauseGame();
        else if (currentState == GameState.isPause) pauseElements(2);
    }

    /// <summary>
    /// Leaves the wanted dialogue untouched instead of switching it off and on again each frame. If
    /// shown is null, every live dialogue passed in is hidden.
    /// </summary>
    private static void HideUnlessShown(GameObject? dialogue, GameObject? shown)
    {
        if (dialogue.IsAlive() && dialogue != shown) dialogue.SetActive(false);
    }

    /// <summary>
    /// Running out of time ends like any other lost run, through gameOver, which also drops a
    /// pending payout and commits the score.
    /// </summary>
    private protected override void TimeUp()
    {
        currentState = GameState.isGameOver;
        gameOver();
        Show(gameOverDialogue, true);
        ToggleControlElements(0);
    }

    private void instPlayer(int index)
    {
        var vehicle = SpawnVehicle(index);
        if (vehicle is null) return;
        // Must be set before HoldVehicle, which finds the bike through playerRef and would
        // otherwise hold nothing.
        playerRef = vehicle;
        // Nothing moves before the player has chosen the controls.
        HoldVehicle(true);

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

        AttachTrailerShadow(vehicle);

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
        // Set before the view points are looked up, so a vehicle without CameraSetPlayer is still
        // followed, with the camera's own views.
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
        // Views beyond the camera's array are dropped: with two slots, View1 and View2 are set and
        // View3 is ignored.
        if (index < cam.Views.Length) cam.Views[index] = view;
    }

    public void OffBeforeENVPanel()
    {
        Show(beforeENVPanel, false);
    }

    public void controlSelectionFunction()
    {
        // Both the delayed call from Start and the skip button lead here. After a skip the state
        // has moved on, so the late call returns instead of reopening the control choice during
        // the ride.
        if (currentState != GameState.isObjective) return;
        currentState = GameState.isControlSelection;
        foreach (var element in objectiveElements) Show(element, false);
        Show(controlDialogue, true);
    }
}
