/*
 * Builds a complete car level in code, so that tests can run the controller without level data.
 * The constructor creates the runtime, writes the settings, registers Build as the loader of the
 * level's scene, loads it and steps one frame. Build creates the objects, wires them into the
 * controller and stores them in the fields, and it runs again whenever that scene is reloaded, so
 * the fields then point to the new objects. ChooseControls and Drive take the level on from there,
 * and Dispose ends the runtime.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Level;

/// <summary>A small car level around a <see cref="BackupGameControllerScript"/>: flat ground, the four
/// dialogues with their texts, the on-screen controls (gas, brake, right, left, handbrake with their input
/// components, the engine button and the steering wheel), a music source, the car camera, the shadows and
/// car templates built on the real physics. The menu (0) and the scene after the level are empty scenes.</summary>
internal sealed class CarLevelScene : IDisposable
{
    public readonly TestRuntime T;
    /// <summary>
    /// Build assigns this and the other null! fields while the constructor loads the scene, so they
    /// are set by the time a test sees them. A reload replaces them, so keep a copy to watch the
    /// old object.
    /// </summary>
    public BackupGameControllerScript Gc = null!;
    public GameObject Pause = null!, Control = null!, Clear = null!, Over = null!, WinningText = null!, ObjectiveElement = null!;
    public GameObject NextButton = null!, SameButton = null!, LoadingBG = null!, Fences = null!, WheelObj = null!;
    public GameObject[] Controls = null!;
    /// <summary>
    /// Inputs[i] sits on Controls[i] for the first five controls only; the engine button and the
    /// wheel have none.
    /// </summary>
    public CarControllerInput[] Inputs = null!;
    public UIText GameTime = null!, ScoreDisplay = null!, PauseTime = null!, PauseScore = null!, ClearTime = null!, ClearScore = null!, OverTime = null!, OverScore = null!;
    public AudioSource Music = null!;
    public AudioClip MusicClip = new("music", new float[3000], 10);
    public AudioClip Instructions = new("instructions", new float[300], 10);
    public AudioClip Jingle = new("jingle", new float[30], 10);
    public CarCamera Chase = null!;
    public CarCameraManager CamManager = null!;
    public FollowScript Shadow = null!;
    /// <summary>
    /// Three separate textures let the loading bar test tell the draw commands apart and check
    /// their order.
    /// </summary>
    public readonly Texture2D Black = Texture2D.Solid(Color.Black), Truck = Texture2D.Solid(Color.White), Blue = Texture2D.Solid(Color.Blue);

    /// <summary>
    /// Has to match the position of the engine button's name in the list in Build, as the
    /// controller is given this index.
    /// </summary>
    public const int EngineButtonIndex = 5;

    /// <summary>
    /// The prefs action runs before the load, so the controller finds its settings when it starts.
    /// The configure action runs last in Build and can replace any wiring. With start set to false
    /// the first frame is left to the test.
    /// </summary>
    public CarLevelScene(int buildIndex = 3, Action<ISettingsStore>? prefs = null, Action<BackupGameControllerScript>? configure = null, bool start = true)
    {
        T = new TestRuntime();
        prefs?.Invoke(T.Store);
        // The templates are made once, outside the loader, and every load of the level uses the
        // same two.
        var templates = new[] { CarTemplate(0), CarTemplate(1) };
        T.Runtime.Scenes.Register(0, "MainMenu", _ => { });
        T.Runtime.Scenes.Register(buildIndex, "CarLevel", _ => Build(templates, configure));
        // The scene after the level has to exist for the next level button to have something to
        // load.
        T.Runtime.Scenes.Register(buildIndex + 1, "NextLevel", _ => { });
        T.Runtime.LoadSceneNow(buildIndex);
        if (start) T.Step();
    }

    private static GameObject CarTemplate(int index)
    {
        var root = GameObject.CreateTemplate($"Car{index}");
        root.Tag = "Player";
        // The car is put together by the game's own CarBuilder from a frame 1.8 wide, 0.7 high and
        // 4.2 long, so driving tests run on real physics and not on a stub.
        CarBuilder.Build(root, new CarFrame(new Vector3(1.8f, 0.7f, 4.2f)));
        root.AddComponent<LightController>();
        // The result can be dropped because the constructor already attaches the object to the
        // car. The shadow looks for it by this name.
        _ = new GameObject("ShadowFollowPoint", root.Transform);
        return root;
    }

    /// <summary>
    /// Dialogues start hidden unless asked otherwise, so a test that finds one shown knows that the
    /// controller opened it.
    /// </summary>
    private static GameObject Dialogue(string name, bool active = false)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        go.SetActive(active);
        return go;
    }

    private static UIText Text(GameObject parent, string name) => new GameObject(name, parent.Transform).AddComponent<UIText>();

    private void Build(GameObject[] templates, Action<BackupGameControllerScript>? configure)
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(2000, 1, 2000);
        // The box is 1 high, so centring it at -0.5 puts its top surface exactly at height 0.
        ground.Center = new Vector3(0, -0.5f, 0);

        var objective = Dialogue("ObjectiveDialogue", active: true);
        // Only this child is given to the controller as an objective element, which is why the
        // tests watch it and not the dialogue around it.
        ObjectiveElement = new GameObject("ObjectiveText", objective.Transform);
        Control = Dialogue("ControlDialogue");
        Pause = Dialogue("PauseDialogue");
        Clear = Dialogue("LevelClearDialogue");
        Over = Dialogue("GameOverDialogue");
        var hud = Dialogue("Hud", active: true);
        GameTime = Text(hud, "GameTime");
        ScoreDisplay = Text(hud, "Score");
        PauseTime = Text(Pause, "PauseTime");
        PauseScore = Text(Pause, "PauseScore");
        ClearTime = Text(Clear, "ClearTime");
        ClearScore = Text(Clear, "ClearScore");
        OverTime = Text(Over, "OverTime");
        OverScore = Text(Over, "OverScore");
        NextButton = new GameObject("Next", Clear.Transform);
        SameButton = new GameObject("Retry", Clear.Transform);
        SameButton.Transform.LocalPosition = new Vector3(0, -56, 3);
        // The banner belongs to the HUD and not to the clear dialogue, because it has to show
        // while that dialogue is still hidden.
        WinningText = new GameObject("WinningText", hud.Transform);
        WinningText.SetActive(false);
        LoadingBG = Dialogue("LoadingBG");
        Fences = new GameObject("Fences");

        // Controls 0 to 4 as the level data lays them out: gas, brake, right, left, handbrake; then the engine
        // button and the steering wheel.
        string[] names = ["Gas", "Brake", "Right", "Left", "Handbrake", BackupGameControllerScript.EngineButtonName, "Steering Wheel"];
        // All the controls start inactive, so any that is shown later was switched on by the
        // controller. ToArray makes the objects once; without it each pass over the query would
        // create new ones.
        Controls = names.Select(n =>
        {
            var go = new GameObject(n, hud.Transform);
            go.SetActive(false);
            return go;
        }).ToArray();
        // The hold button goes on first, so it is already there when the input component is added
        // to the same object.
        Inputs = Controls.Take(5).Select(c => { c.AddComponent<UIHoldButton>(); return c.AddComponent<CarControllerInput>(); }).ToArray();
        WheelObj = Controls[6];
        var slider = WheelObj.AddComponent<UISlider>();
        // The range is symmetric, so the middle of the slider is 0.
        slider.MinValue = -1;
        slider.MaxValue = 1;
        WheelObj.AddComponent<CarSteeringWheel>();

        var camObj = new GameObject("CarCamera");
        Chase = camObj.AddComponent<CarCamera>();
        CamManager = camObj.AddComponent<CarCameraManager>();
        // The camera object is switched off only after both components are on it, so the level
        // begins without an active car camera.
        camObj.SetActive(false);
        Shadow = new GameObject("Shadow").AddComponent<FollowScript>();
        var spawn = new GameObject("SpawnPoint");
        // The car appears 0.1 above the ground's surface instead of inside it.
        spawn.Transform.Position = new Vector3(10, 0.1f, 5);

        var controller = new GameObject("GameController") { Tag = "GameController" };
        Music = controller.AddComponent<AudioSource>();
        // Without this, music heard at the start could come from the source itself and not from
        // the controller.
        Music.PlayOnAwake = false;
        Music.Clip = MusicClip;
        Gc = controller.AddComponent<BackupGameControllerScript>();
        // All of the wiring happens inside the load, before the constructor takes the first step,
        // so the controller's first frame finds every reference in place.
        Gc.truckArray = templates;
        Gc.instPoint = spawn.Transform;
        Gc.cameraObj = camObj;
        Gc.shadow = Shadow.GameObject;
        Gc.controls = Controls;
        Gc.engineButton = EngineButtonIndex;
        Gc.objectiveElements = [ObjectiveElement];
        Gc.pauseDialogue = Pause;
        Gc.controlDialogue = Control;
        Gc.levelClearDialogue = Clear;
        Gc.gameOverDialogue = Over;
        Gc.gameTime = GameTime;
        Gc.gameScoreDisplay = ScoreDisplay;
        Gc.pauseGameTime = PauseTime;
        Gc.pauseScore = PauseScore;
        Gc.levelClearTime = ClearTime;
        Gc.levelClearScore = ClearScore;
        Gc.gameOverTime = OverTime;
        Gc.gameOverScore = OverScore;
        // The opening lasts four seconds. The test of the opening steps to just before and just
        // after this value, so change them together.
        Gc.cutSceneSubsTime = 4;
        Gc.winningText = WinningText;
        Gc.nextLevelButton = NextButton;
        Gc.sameLevelButton = SameButton;
        Gc.bgMusic = Music;
        Gc.winningSound = Jingle;
        Gc.instructions = Instructions;
        Gc.loadingBG = LoadingBG;
        Gc.blackBG = Black;
        Gc.truck = Truck;
        Gc.blueBG = Blue;
        Gc.fences = Fences;
        configure?.Invoke(Gc);
    }

    public int Int(string key) => T.Store.GetInt(key);

    /// <summary>
    /// Looked up through Gc on each use, so after a reload it gives the new level's car. It needs a
    /// controller that has already spawned one.
    /// </summary>
    public CarController Car => Gc.PlayerCar!;

    /// <summary>Skips the opening and picks a control scheme: the level waits for the engine.</summary>
    public void ChooseControls(int scheme = 0)
    {
        // The opening has to be over before a scheme can be picked. The step at the end gives the
        // level one frame in its new state.
        Gc.skipCutScene();
        Gc.selectControls(scheme);
        T.Step();
    }

    /// <summary>Chooses the scheme and presses the engine button: the level is driving.</summary>
    public void Drive(int scheme = 0)
    {
        // The engine can be started only after a scheme has been chosen. The closing step counts
        // towards the ride, so timings after Drive begin one frame late.
        ChooseControls(scheme);
        Gc.toggleEngine();
        T.Step();
    }

    public void Dispose() => T.Dispose();
}
