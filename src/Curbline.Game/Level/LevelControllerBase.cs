using System.Collections;
using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>What the bike and car level controllers share: the scene objects both are given, the vehicle
/// spawn from the level's templates and the trailer shadow, the level clock, the music after the start, the
/// light and sound buttons, pause and resume, the rewarded-video notices, and leaving the level behind a
/// loading bar. Each controller keeps its own states, dialogues and driving set-up.</summary>
public abstract class LevelControllerBase : Behaviour
{
    public GameObject?[] truckArray = Array.Empty<GameObject?>();
    public bool isTrailer;
    public Transform? instPoint;
    public Transform? DestinationPoint;
    public GameObject? cameraObj;
    public GameObject? shadow;
    public GameObject? trailerShadow;
    public int cutSceneSubsTime;
    public GameObject?[] controls = Array.Empty<GameObject?>();
    public GameObject?[] objectiveElements = Array.Empty<GameObject?>();

    public GameObject? controlDialogue;
    public GameObject? pauseDialogue;
    /// <summary>The pause card's graphics panel; while it is open the pause key closes it, not the pause.</summary>
    public GraphicsOptions? graphicsOptions;
    public GameObject? levelClearDialogue;
    public GameObject? gameOverDialogue;
    public GameObject? noInternetConnection;
    public GameObject? rewardFailedCanvas;
    public GameObject? rewardUnavailibleCanvas;

    /// <summary>Why the run ended, in the player's words, for the game-over dialogue; empty when not told.</summary>
    public string GameOverReason { get; set; } = "";

    public const string TimeUpReason = "Time is up: the clock ran out before you finished.";

    public UIText? gameTime;
    public UIText? gameScoreDisplay;
    public UIText? pauseGameTime;
    public UIText? levelClearTime;
    public UIText? gameOverTime;
    public UIText? pauseScore;
    public UIText? levelClearScore;
    public UIText? gameOverScore;
    public GameObject? winningText;
    public AudioSource? bgMusic;
    public AudioClip? winningSound;
    public GameObject? loadingBG;
    public Texture2D? truck;
    public Texture2D? blackBG;
    public Texture2D? blueBG;

    private protected LightController? playerLights;
    private protected AudioClip? tempClip;
    private protected int typeOfControl;
    private protected string levelTime = "";
    private protected float gameScore;
    private int mins;
    private int secs;
    private AsyncOperation? loadingProgress;
    private float counter;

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

    /// <summary>The vehicle spawned for the player (null before the spawn, or when the level has none).</summary>
    public GameObject? SpawnedVehicle { get; private set; }

    /// <summary>Seconds left on the level clock.</summary>
    public float SecondsLeft => LevelTimer;

    /// <summary>The name of the level state, as the controller's own state list spells it.</summary>
    public abstract string StateName { get; }

    /// <summary>Seconds left in the level, wherever the controller keeps them.</summary>
    private protected abstract float LevelTimer { get; set; }

    /// <summary>True while the level clock runs.</summary>
    private protected abstract bool IsDriving { get; }

    /// <summary>True once the level was cleared (its clear screen is up or about to be).</summary>
    private protected abstract bool HasCleared { get; }

    /// <summary>True while the ride is on (the clock runs): read by the ride timer beside the controller, and
    /// the dialogues' keyboard focus is off then.</summary>
    public bool IsRiding => IsDriving;

    /// <summary>True once the level was cleared.</summary>
    internal bool IsCleared => HasCleared;

    /// <summary>True once the run has failed (game over).</summary>
    private protected abstract bool HasFailed { get; }

    /// <summary>True once the run has failed.</summary>
    internal bool IsFailed => HasFailed;

    /// <summary>The clock has run out while driving.</summary>
    private protected abstract void TimeUp();

    /// <summary>The state change as the level is left, before the next scene's load starts.</summary>
    private protected abstract void EnterLoadingState();

    private protected static int BuildIndex => SceneManager.GetActiveScene().BuildIndex;

    /// <summary>The running level's identity.</summary>
    private protected static LevelId Level => new(BuildIndex);

    private protected static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

    private protected static void Show(GameObject? obj, bool on)
    {
        if (obj.IsAlive()) obj.SetActive(on);
    }

    private protected static void SetText(UIText? text, string value)
    {
        if (text.IsAlive()) text.Text = value;
    }

    /// <summary>Clears the ad requests a previous level left and mutes the level when both music and sound
    /// are off.</summary>
    private protected static void ResetAdRequestsAndVolume()
    {
        PlayerPrefs.SetInt(StoreKeys.AdGameOver, 0);
        PlayerPrefs.SetInt(StoreKeys.AdPause, 0);
        PlayerPrefs.SetInt(StoreKeys.AdClear, 0);
        AudioListener.Volume = PlayerPrefs.GetInt(StoreKeys.Music) == 1 && PlayerPrefs.GetInt(StoreKeys.Sound) == 1 ? 0f : 1f;
    }

    /// <summary>Minutes, seconds, the "mm:ss" text and the time score from the seconds left.</summary>
    private protected void UpdateLevelClock()
    {
        float timer = LevelTimer;
        int m = (int)(timer / 60f), s = (int)(timer % 60f);
        // Runs every frame: the text is made again only when the shown second changes, from a cache.
        if (m != mins || s != secs || levelTime.Length == 0) levelTime = ClockText(m, s);
        mins = m;
        secs = s;
        gameScore = MathF.Floor(timer * 10f);
    }

    /// <summary>Once a second: while driving, the score and time texts and one second off the clock.</summary>
    private void UpdateTime()
    {
        if (!IsDriving) return;
        int score = Wallet.Score;
        if (score != shownScore || shownScoreText is null)
        {
            shownScore = score;
            shownScoreText = Str(score);
        }
        SetText(gameScoreDisplay, shownScoreText);
        SetText(gameTime, levelTime);
        LevelTimer -= 1f;
        if (LevelTimer <= 0f)
        {
            // The clock and the time-out dialogue show the time that ran out, not the second before.
            UpdateLevelClock();
            SetText(gameTime, levelTime);
            GameOverReason = TimeUpReason;
            TimeUp();
        }
    }

    private int shownScore;
    private string? shownScoreText;

    // "mm:ss" for every minute and second below 100 minutes, each made once per process.
    private static readonly string?[] clockTexts = new string?[100 * 60];

    /// <summary>The clock's "mm:ss" text (two digits each, as the format "00" gives them). The first time a
    /// time is asked for, the texts of every time below it are made too, so a clock counting down from there
    /// formats nothing.</summary>
    internal static string ClockText(int mins, int secs)
    {
        if (mins is < 0 or >= 100 || secs is < 0 or >= 60) return FormatClock(mins, secs);
        int at = mins * 60 + secs;
        if (clockTexts[at] is null)
            for (int t = at; t >= 0 && clockTexts[t] is null; t--) clockTexts[t] = FormatClock(t / 60, t % 60);
        return clockTexts[at]!;
    }

    private static string FormatClock(int mins, int secs) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", mins, secs);

    private protected void StartLevelClock() => InvokeRepeating(nameof(UpdateTime), 0f, 1f);

    /// <summary>Starts the once-a-second tick afresh as the ride begins, so the first second of the ride is a
    /// whole one however long the player took to choose.</summary>
    private protected void RestartLevelClock()
    {
        CancelInvoke(nameof(UpdateTime));
        InvokeRepeating(nameof(UpdateTime), 1f, 1f);
    }

    /// <summary>The time limit and the cash on the driving display before the clock starts, so the driver
    /// knows them before setting off and the display never shows placeholder figures.</summary>
    private protected void ShowClockAndCash()
    {
        UpdateLevelClock();
        SetText(gameTime, levelTime);
        SetText(gameScoreDisplay, Str(Wallet.Score));
    }

    /// <summary>Cash paid for clearing this level: a base, a bonus per scene and the time bonus.</summary>
    internal int LevelReward() => 100 + 100 * BuildIndex + (int)gameScore;

    /// <summary>Copies the chosen vehicle template (vehicle 0 when the choice is not one of this level's) at the
    /// spawn point; null when the level has no vehicle template.</summary>
    private protected GameObject? SpawnVehicle(int index)
    {
        if (index < 0 || index >= truckArray.Length || !truckArray[index].IsAlive())
        {
            Log.Warning($"SelectedVehicle {index} is not a vehicle of this level ({truckArray.Length} templates): spawning vehicle 0.");
            index = 0;
        }
        if (truckArray.Length == 0 || !truckArray[0].IsAlive())
        {
            Log.Error("The level has no vehicle template: no vehicle spawned.");
            return null;
        }

        var template = truckArray[index]!;
        var position = instPoint.IsAlive() ? instPoint.Position : template.Transform.Position;
        var rotation = instPoint.IsAlive() ? instPoint.Rotation : template.Transform.Rotation;
        var vehicle = GameObject.Instantiate(template, position, rotation);
        SpawnedVehicle = vehicle;
        playerLights = vehicle.GetComponentInChildren<LightController>(true);
        return vehicle;
    }

    /// <summary>On a trailer level the trailer shadow follows the vehicle's cargo box; otherwise it follows
    /// nothing.</summary>
    private protected void AttachTrailerShadow(GameObject vehicle)
    {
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
    }

    /// <summary>The level music, started a moment after driving begins when music is on.</summary>
    private protected void PlayMusic()
    {
        if (PlayerPrefs.GetInt(StoreKeys.Music) != 0 || !bgMusic.IsAlive()) return;
        bgMusic.Clip = tempClip;
        bgMusic.Play();
        bgMusic.Loop = true;
    }

    /// <summary>The sound buttons: 0 reverse beep, 1 brake, 2 wiper, 3 horn, 4 radio chatter.</summary>
    public void playSound(int soundToPlay)
    {
        switch (soundToPlay)
        {
            case 0: Lights()?.playReverseSound(); break;
            case 1: Lights()?.playBrakeSound(); break;
            case 2: Lights()?.playWiperSound(); break;
            case 3: Lights()?.playHornSound(); break;
            case 4: Lights()?.playRadioChatter(); break;
            default: Log.Info("Wrong entry in playSound"); break;
        }
    }

    /// <summary>The spawned vehicle's lights, or null once the vehicle is gone.</summary>
    private protected LightController? Lights() => playerLights.IsAlive() ? playerLights : null;

    /// <summary>True while the control dialogue waits for a scheme.</summary>
    private protected abstract bool ChoosingControls { get; }

    /// <summary>Leaves the control dialogue with the chosen scheme.</summary>
    private protected abstract void switchToPlayMode();

    /// <summary>The control dialogue's buttons, by the level's scheme numbers. The scheme is chosen once per
    /// run: once driving has begun the buttons change nothing.</summary>
    public void selectControls(int controlsType)
    {
        if (!ChoosingControls) return;
        typeOfControl = controlsType;
        switchToPlayMode();
    }

    // --- pause -----------------------------------------------------------------------------------------

    /// <summary>Pausing raises the pause interstitial.</summary>
    private protected virtual bool PauseShowsAd => true;

    /// <summary>Leaving for the menu from the pause dialogue raises the pause interstitial.</summary>
    private protected virtual bool MenuFromPauseShowsAd => false;

    /// <summary>Remembers the state to go back to, enters the pause state and hides the driving controls.</summary>
    private protected abstract void EnterPause();

    /// <summary>Goes back to the state before the pause and shows that state's controls.</summary>
    private protected abstract void LeavePause();

    /// <summary>Freezes the level behind the pause dialogue, with the time and the running score on it.</summary>
    public void pauseGame()
    {
        if (PauseShowsAd) PlayerPrefs.SetInt(StoreKeys.AdPause, 1);
        Show(pauseDialogue, true);
        EnterPause();
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        SetText(pauseGameTime, levelTime);
        SetText(pauseScore, Str(Wallet.Score));
    }

    /// <summary>The pause dialogue's buttons: 2 resume, 1 restart the level, 0 main menu.</summary>
    public void pauseElements(int action)
    {
        switch (action)
        {
            case 2:
                Time.TimeScale = 1f;
                Show(pauseDialogue, false);
                LeavePause();
                if (PlayerPrefs.GetInt(StoreKeys.Sound) == 0) AudioListener.Volume = 1f;
                break;
            case 1:
                LeaveLevel(BuildIndex);
                break;
            case 0:
                if (MenuFromPauseShowsAd) PlayerPrefs.SetInt(StoreKeys.AdPause, 1);
                LeaveLevel(0);
                break;
        }
    }

    // --- rewarded-video notices ---------------------------------------------------------------------

    /// <summary>Called by the ad presenter when a rewarded video failed.</summary>
    public void RewardFailed()
    {
        RewardNotices.Show(rewardFailedCanvas, rewardUnavailibleCanvas);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>Called by the ad presenter when no rewarded video is available.</summary>
    public void RewardUnavailibe()
    {
        RewardNotices.Show(rewardUnavailibleCanvas, rewardFailedCanvas);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>Hides every notice; scheduled after a notice is shown.</summary>
    public void OffInternetStatus()
    {
        Show(noInternetConnection, false);
        Show(rewardFailedCanvas, false);
        Show(rewardUnavailibleCanvas, false);
    }

    /// <summary>Ends the run: the game-over dialogue, and the running score committed to "Cash".</summary>
    public abstract void gameOver();

    /// <summary>The game-over dialogue's buttons: 1 retry, 0 main menu.</summary>
    public void gameOverMenu(int action)
    {
        switch (action)
        {
            case 0: LeaveLevel(0); break;
            case 1: LeaveLevel(BuildIndex); break;
        }
    }

    // --- instant restart ------------------------------------------------------------------------------

    /// <summary>Whether the restart key restarts the level now: during the ride, paused, and on the end
    /// dialogues once a clear has been paid; not before the ride, nor while the level is being left.</summary>
    private protected abstract bool CanRestart { get; }

    private bool restarting;

    /// <summary>The restart key or button, read once a frame by the controller.</summary>
    private protected void CheckRestartKey()
    {
        if (Input.GetActionDown(InputAction.Restart)) RestartLevel();
    }

    /// <summary>Starts this level again at once: its scene is built again at the end of the frame, with no
    /// loading screen, so the clock, the resets and the ride's record start afresh. The ride so far is kept
    /// as the last ride, not cleared, and without the frame that restarted it (its replay must not restart).</summary>
    public void RestartLevel()
    {
        if (restarting || !CanRestart) return;
        restarting = true;
        GetComponent<RideRecorder>()?.Abandon();
        Log.Info($"Level {BuildIndex} restarted");
        SceneManager.LoadScene(BuildIndex);
    }

    // --- leaving the level ----------------------------------------------------------------------------

    /// <summary>How far the loading bar advances in one frame from <paramref name="value"/> (0 to 100): fast
    /// at first, then ever slower, so that a long load never looks finished.</summary>
    internal static float LoadingStep(float value) => value switch
    {
        < 60f => 0.5f,
        < 80f => 0.05f,
        < 100f => 0.01f,
        _ => 0f,
    };

    /// <summary>The filled part of the loading bar along the bottom tenth of the screen.</summary>
    internal static Rect LoadingBarRect(float value, int screenWidth, int screenHeight) =>
        new(0f, 0.9f * screenHeight, value / 100f * screenWidth, 0.1f * screenHeight);

    private protected void LeaveLevel(int buildIndex)
    {
        // A missing scene (the next-level button on the last level) would leave the player on the loading
        // screen for good: go back to the menu instead.
        if (buildIndex != 0 && !GameRuntime.Current.Scenes.Contains(buildIndex))
        {
            Log.Warning($"Scene {buildIndex} does not exist: loading the main menu instead.");
            buildIndex = 0;
        }
        EnterLoadingState();
        loadingProgress = SceneManager.LoadSceneAsync(buildIndex);
        StartCoroutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        Show(loadingBG, true);
        while (true)
        {
            if (loadingProgress is null || loadingProgress.IsDone)
            {
                counter = 100f;
                yield break;
            }
            counter += LoadingStep(counter);
            yield return null;
        }
    }
}
