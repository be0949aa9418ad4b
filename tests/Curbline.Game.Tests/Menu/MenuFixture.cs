/*
 * Builds a whole main menu in code for tests and keeps its objects in public fields and its
 * buttons in a dictionary keyed by screen and label. Load registers the scenes and loads the menu,
 * which runs Build; Build makes the menu script first and then one screen after another, since
 * each button is bound to that script. The caller must step a frame before the menu's start step
 * has run. After that a test clicks buttons by name and reads the fields, or uses the two open
 * methods to reach the vehicle screen.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

/// <summary>A small main menu scene, laid out the way the real one is: one canvas object per screen, the
/// notices and one-time messages on their own canvases, every button bound to its operation of
/// <see cref="MainMenuScript"/> with its option number, the vehicle models on a turntable and the level
/// buttons in four groups. Registered as scene 0, with empty level scenes 1 to 21.</summary>
public sealed class MenuFixture
{
    public const int MenuScene = 0;
    /// <summary>
    /// The highest scene number, so Load also uses it as the end of its registration loop.
    /// </summary>
    public const int FreeRoamScene = 21;

    /// <summary>Vehicle data of the fixture: name, price; vehicle 0 is the one owned from the first run.</summary>
    public static readonly (string Name, string Price)[] VehicleData =
    [
        ("Scout", "0"),
        ("Runner", "2000"),
        ("Hauler", "2001"),
    ];

    /// <summary>
    /// Row i holds the colours of vehicle i and column p those of paint button p. A new vehicle
    /// needs a row here, or BuildVehicleScreen reads past the end.
    /// </summary>
    public static readonly Color[][] PaintColours =
    [
        [Color.Red, Color.Green, Color.Blue],
        [Color.Yellow, Color.Cyan, Color.Magenta],
        [Color.White, Color.Gray, Color.Black],
    ];

    /// <summary>
    /// Tests can compare the message panel with these constants, as Build hands the same text to
    /// the menu.
    /// </summary>
    public const string LessCash = "Not enough cash";
    public const string SelectVehicle = "Buy this vehicle first";

    /// <summary>
    /// The fields from here on are null or empty until Build runs, and each new load of the menu
    /// scene gives them new objects.
    /// </summary>
    public MainMenuScript Menu = null!;
    public MainMenuButtonsLevels LevelButtons = null!;
    public GameObject PlayCanvas = null!, SettingsCanvas = null!, ModeCanvas = null!, LevelCanvas = null!,
        VehicleCanvas = null!, LoadingCanvas = null!;
    public GameObject AdCashCanvas = null!, GrantedCanvas = null!, NoInternet = null!, RewardFailed = null!,
        RewardUnavailable = null!, ClaimCashMessage = null!, ClaimBikeMessage = null!;
    public GameObject MessagePanel = null!, BuyButton = null!;
    public UIText MessageText = null!;
    public GameObject Turntable = null!;
    /// <summary>
    /// Vehicles and Mats share the index of VehicleData.
    /// </summary>
    public GameObject[] Vehicles = [];
    public Material[] Mats = [];
    public UIImage[] PaintButtons = [];
    /// <summary>
    /// One highlight for each of three positions, all hidden when built.
    /// </summary>
    public UIImage[] LevelHighlights = [];
    public GameObject[] SoundSwitch = [], MusicSwitch = [];
    public AudioSource MusicSource = null!, ClickSource = null!;
    public UIText CashText = null!, CashPlaceHolder = null!, CashPlaceHolder2 = null!, PricePlaceHolder = null!,
        NamePlaceHolder = null!, TopSpeedPlaceHolder = null!, AccelerationPlaceHolder = null!, HandlingPlaceHolder = null!;

    /// <summary>Buttons by screen and label, e.g. "play/Settings", "vehicle/Buy", "level/Racing 2".</summary>
    public Dictionary<string, UIButton> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Registers the fixture menu as scene 0 and empty level scenes 1 to 21 on <paramref name="t"/>,
    /// then loads the menu (its start step runs on the first frame).</summary>
    public static MenuFixture Load(TestRuntime t)
    {
        // The scene builder holds on to this one instance, so each load of the menu scene calls
        // Build on it again and a test can keep using the same fixture after a reload.
        var fixture = new MenuFixture();
        t.Runtime.Scenes.Register(MenuScene, "MainMenu", _ => fixture.Build());
        // The loop includes its end, so scene 21 exists for free roam as well.
        for (int i = 1; i <= FreeRoamScene; i++) t.Runtime.Scenes.Register(i, "Level" + i, BuildEmptyLevel);
        // The scene is built before this call returns, so the fields and buttons are ready for the
        // caller to change ahead of the first frame.
        t.Runtime.LoadSceneNow(MenuScene);
        return fixture;
    }

    /// <summary>
    /// One object named after the scene is enough for a test to load the level; the reference is
    /// not needed.
    /// </summary>
    private static void BuildEmptyLevel(SceneBuildContext context) => _ = new GameObject(context.Scene.Name);

    /// <summary>
    /// An unknown name throws, so a mistyped label fails the test at once instead of passing
    /// silently.
    /// </summary>
    public UIButton Button(string name) => Buttons[name];

    public void Build()
    {
        var root = new GameObject("MainMenu");
        // Comes first because AddButton binds to Menu. The fields can be filled afterwards, as the
        // start step waits for the first frame.
        Menu = root.AddComponent<MainMenuScript>();
        root.AddComponent<screns>();
        var m = Menu;

        var audio = new GameObject("Audio", root.Transform);
        MusicSource = new GameObject("Music", audio.Transform).AddComponent<AudioSource>();
        ClickSource = new GameObject("Click", audio.Transform).AddComponent<AudioSource>();
        m.musicSource = MusicSource;
        m.clickSource = ClickSource;
        // The music clip is long and the click very short, so music that has started does not run
        // out within a few test frames.
        m.bgMusic = TestClips.Make("menu music", 30f);
        m.click = TestClips.Make("click", 0.05f);

        // Each method makes its own canvas under the root and hands it to the menu script, so they
        // depend on Menu but not on one another.
        BuildPlayScreen(root);
        BuildSettingsScreen(root);
        BuildModeScreen(root);
        BuildLevelScreen(root);
        BuildVehicleScreen(root);
        BuildLoadingScreen(root);
        BuildNotices(root);

        m.bundleID = "com.example.curbline";
        // The same constants are open to tests, which keeps the expected text and the shown text
        // equal.
        m.lessCashMessage = LessCash;
        m.selectVehicleMessage = SelectVehicle;
        m.blueBG = Texture2D.Solid(Color.Blue);
        m.blackBG = Texture2D.Solid(Color.Black);
        m.truck = Texture2D.Solid(Color.White);
    }

    /// <summary>
    /// Hidden unless asked otherwise, so one screen shows at the start and the menu has to open the
    /// rest.
    /// </summary>
    private static GameObject Canvas(GameObject root, string name, bool active = false)
    {
        var go = new GameObject(name, root.Transform);
        go.AddComponent<Canvas>();
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Makes a button, binds it to a method of the menu by name, and files it under screen and
    /// label, so Back can exist on several screens. Filing through the indexer replaces an old
    /// entry, which lets Build run again on a reload; a repeated name within one build would hide
    /// the earlier button in the same way.
    /// </summary>
    private UIButton AddButton(GameObject parent, string screen, string label, string method, int? option)
    {
        var go = new GameObject(label, parent.Transform);
        var button = go.AddComponent<UIButton>();
        // Null means a method without an argument. Option 0 is a real number and takes the first
        // branch, as for the Back buttons.
        if (option is int o) button.Bind(Menu, method, o);
        else button.Bind(Menu, method);
        Buttons[screen + "/" + label] = button;
        return button;
    }

    private static UIText AddText(GameObject parent, string name)
    {
        var text = new GameObject(name, parent.Transform).AddComponent<UIText>();
        return text;
    }

    private void BuildPlayScreen(GameObject root)
    {
        PlayCanvas = Canvas(root, "PlayScreen", active: true);
        Menu.playScreenCanvas = PlayCanvas;
        // A label's position is the option number its button passes: Quit is 0, Play is 1,
        // RateGame is 8. Moving a label changes what its button does.
        string[] labels = ["Quit", "Play", "Settings", "MoreGames", "Share", "Social", "Link6", "Link7", "RateGame"];
        for (int i = 0; i < labels.Length; i++) AddButton(PlayCanvas, "play", labels[i], nameof(MainMenuScript.playScreenOptions), i);
        // RateUs takes no option, so it is bound on its own and is a different button from
        // RateGame, which passes option 8.
        AddButton(PlayCanvas, "play", "RateUs", nameof(MainMenuScript.RateUs), null);
    }

    private void BuildSettingsScreen(GameObject root)
    {
        SettingsCanvas = Canvas(root, "SettingsScreen");
        Menu.settingsScreenCanvas = SettingsCanvas;
        AddButton(SettingsCanvas, "settings", "Back", nameof(MainMenuScript.settingsScreenOptions), 0);
        // The button's own object becomes element 0 of the switch, so the array and the button
        // dictionary lead to the same object.
        SoundSwitch = Switch(AddButton(SettingsCanvas, "settings", "Sound", nameof(MainMenuScript.settingsScreenOptions), 1).GameObject);
        MusicSwitch = Switch(AddButton(SettingsCanvas, "settings", "Music", nameof(MainMenuScript.settingsScreenOptions), 2).GameObject);
        Menu.soundOnOff = SoundSwitch;
        Menu.musicOnOff = MusicSwitch;
        var quality = new GameObject("Quality", SettingsCanvas.Transform).AddComponent<UISlider>();
        Menu.qualitySlider = quality;

        // Element 0 is the switch itself, element 1 the off mark over it (hidden in the scene data).
        static GameObject[] Switch(GameObject button)
        {
            var off = new GameObject(button.Name + "Off", button.Transform);
            off.AddComponent<UIImage>();
            off.SetActive(false);
            return [button, off];
        }
    }

    private void BuildModeScreen(GameObject root)
    {
        ModeCanvas = Canvas(root, "ModeSelection");
        Menu.ModeSelectionCanvas = ModeCanvas;
        // Positions are option numbers again: Amateur is 2 and FreeRoam is 3, the two modes that
        // the open methods below use.
        string[] labels = ["Back", "Continue", "Amateur", "FreeRoam", "Locked"];
        for (int i = 0; i < labels.Length; i++) AddButton(ModeCanvas, "mode", labels[i], nameof(MainMenuScript.modeSelectionScreenOptions), i);
    }

    private void BuildLevelScreen(GameObject root)
    {
        LevelCanvas = Canvas(root, "LevelScreen");
        Menu.levelScreenCanvas = LevelCanvas;
        AddButton(LevelCanvas, "level", "Back", nameof(MainMenuScript.levelScreenOption), 0);
        AddButton(LevelCanvas, "level", "Continue", nameof(MainMenuScript.levelScreenOption), 1);
        CashText = AddText(LevelCanvas, "Cash");
        Menu.cashText = CashText;
        Menu.levelSelectionText = AddText(LevelCanvas, "LevelSelection");
        Menu.levelNumberText = AddText(LevelCanvas, "LevelNumber");
        Menu.levelSelectedText = AddText(LevelCanvas, "LevelSelected");
        Menu.freeRoamLevelSelectionPanel = new GameObject("FreeRoamPanel", LevelCanvas.Transform);
        Menu.LevelSelectCash = new GameObject("LevelSelectCash", LevelCanvas.Transform);

        // Hidden when built, so an active highlight in a test was turned on by the menu.
        LevelHighlights = new UIImage[3];
        for (int i = 0; i < 3; i++)
        {
            LevelHighlights[i] = new GameObject("Highlight" + i, LevelCanvas.Transform).AddComponent<UIImage>();
            LevelHighlights[i].GameObject.SetActive(false);
        }
        Menu.levelSelectionImages = LevelHighlights;

        var list = new GameObject("LevelList", LevelCanvas.Transform);
        list.AddComponent<fakeScrollBar>();
        // The list sits under the hidden level canvas, so this component starts when the level
        // screen first shows. Until then a test can still change its groups and the stored flags.
        LevelButtons = list.AddComponent<MainMenuButtonsLevels>();
        // Three levels per group; the level index passed to selectLevel runs on across the groups.
        int index = 0;
        // The order of these four calls fixes the indexes: Stunts gets 0 to 2, CameraHigh 3 to 5,
        // Campaign 6 to 8 and Racing 9 to 11. Swapping two calls changes which level their buttons
        // pick.
        LevelButtons.Stunts = Group("Stunts");
        LevelButtons.CameraHigh = Group("CameraHigh");
        LevelButtons.Campaign = Group("Campaign");
        LevelButtons.Racing = Group("Racing");

        // Makes three buttons for one group. LevelNumber starts again at 1 in each group while the
        // shared index runs on: Racing 2 has LevelNumber 2 but passes index 10.
        LevelButton[] Group(string name)
        {
            var group = new GameObject(name, list.Transform);
            var buttons = new LevelButton[3];
            for (int n = 1; n <= 3; n++)
            {
                // The key starts with level and not with the group's name, as the group is already
                // part of the label, such as level/Racing 2.
                var button = AddButton(group, "level", name + " " + n, nameof(MainMenuScript.selectLevel), index++);
                buttons[n - 1] = button.GameObject.AddComponent<LevelButton>();
                // The number is tied to the stored clear flags of the group, and the option bound
                // above to the level that gets loaded.
                buttons[n - 1].LevelNumber = n;
            }
            return buttons;
        }
    }

    private void BuildVehicleScreen(GameObject root)
    {
        VehicleCanvas = Canvas(root, "VehicleSelection");
        var m = Menu;
        m.vehicleSelectionCanvas = VehicleCanvas;
        // Option numbers by position: Back 0, Play 1, Previous 2, Next 3, Buy 4.
        string[] labels = ["Back", "Play", "Previous", "Next", "Buy"];
        for (int i = 0; i < labels.Length; i++) AddButton(VehicleCanvas, "vehicle", labels[i], nameof(MainMenuScript.carSelectionOptions), i);
        // Looked up by name, so it must follow the loop that adds the button.
        BuyButton = Button("vehicle/Buy").GameObject;
        m.buyButton = BuyButton;
        AddButton(VehicleCanvas, "vehicle", "FreeCash", nameof(MainMenuScript.FreeCash), null);

        NamePlaceHolder = AddText(VehicleCanvas, "Name");
        TopSpeedPlaceHolder = AddText(VehicleCanvas, "TopSpeed");
        AccelerationPlaceHolder = AddText(VehicleCanvas, "Acceleration");
        HandlingPlaceHolder = AddText(VehicleCanvas, "Handling");
        PricePlaceHolder = AddText(VehicleCanvas, "Price");
        // Two labels show the same cash, and the menu must keep both up to date.
        CashPlaceHolder = AddText(VehicleCanvas, "Cash");
        CashPlaceHolder2 = AddText(VehicleCanvas, "Cash2");
        m.vehicleNameText = NamePlaceHolder;
        m.topSpeedPlaceHolder = TopSpeedPlaceHolder;
        m.accelerationPlaceHolder = AccelerationPlaceHolder;
        m.handlingPlaceHolder = HandlingPlaceHolder;
        m.vehiclePricePlaceHolder = PricePlaceHolder;
        m.cashPlaceHolder = CashPlaceHolder;
        m.cashPlaceHolder2 = CashPlaceHolder2;
        m.AdCashText = AddText(VehicleCanvas, "AdCash");

        MessagePanel = new GameObject("Message", VehicleCanvas.Transform);
        MessagePanel.AddComponent<UIImage>();
        MessageText = AddText(MessagePanel, "Text");
        // Hidden until the menu has something to say; the OK button added next becomes part of the
        // hidden panel.
        MessagePanel.SetActive(false);
        AddButton(MessagePanel, "vehicle", "MessageOk", nameof(MainMenuScript.BuyMessageDestroy), null);
        m.displayMessageText = MessagePanel;

        PaintButtons = new UIImage[3];
        for (int i = 0; i < PaintButtons.Length; i++)
        {
            // Option i is the number of the paint, which is also the column in PaintColours. The
            // image goes on the same object as the button, so the array and the button name lead
            // to one object.
            var paint = AddButton(VehicleCanvas, "vehicle", "Paint" + i, nameof(MainMenuScript.SkinChange), i);
            PaintButtons[i] = paint.GameObject.AddComponent<UIImage>();
        }
        m.PaintButtons = PaintButtons;

        // The models stand on a turntable in the 3D scene; only model 0 is shown at start.
        Turntable = new GameObject("Turntable");
        Turntable.AddComponent<RotateVehicle>();
        // One count sizes each per-vehicle array, which keeps their indexes in step.
        int count = VehicleData.Length;
        Vehicles = new GameObject[count];
        Mats = new Material[count];
        for (int i = 0; i < count; i++)
        {
            Vehicles[i] = new GameObject("Vehicle" + i, Turntable.Transform);
            Vehicles[i].AddComponent<ColorOptions>().TheColors = PaintColours[i];
            // Each vehicle has its own material, so painting one cannot change another; it starts
            // white, which differs from the first two vehicles' colours.
            Mats[i] = new Material { Color = Color.White, Name = "Paint" + i };
            Vehicles[i].SetActive(i == 0);
        }
        m.vehicles = Vehicles;
        m.mats = Mats;
        // The names and prices come from VehicleData in its own order. The prices 2000 and 2001
        // sit on the edge of the first-run cash of 2000: the first can just be paid, the second is
        // one short.
        m.vehicleNames = VehicleData.Select(v => v.Name).ToArray();
        m.vehiclePrices = VehicleData.Select(v => v.Price).ToArray();
        // Figures made from the index so that each vehicle shows different text: top speed 120,
        // 140, 160 km/h, acceleration 60, 70, 80%, handling 80, 70, 60%.
        m.topSpeed = VehicleData.Select((v, i) => (120 + 20 * i) + " km/h").ToArray();
        m.acceleration = VehicleData.Select((v, i) => (60 + 10 * i) + "%").ToArray();
        m.handling = VehicleData.Select((v, i) => (80 - 10 * i) + "%").ToArray();
    }

    private void BuildLoadingScreen(GameObject root)
    {
        LoadingCanvas = Canvas(root, "Loading");
        Menu.loadingScrenCanvas = LoadingCanvas;
    }

    private void BuildNotices(GameObject root)
    {
        var m = Menu;
        AdCashCanvas = Canvas(root, "AdCash");
        AddButton(AdCashCanvas, "adcash", "Back", nameof(MainMenuScript.NetworkBackButton), null);
        // Bound to the same operation as vehicle/FreeCash, so that operation can be reached from
        // two places.
        AddButton(AdCashCanvas, "adcash", "Watch", nameof(MainMenuScript.FreeCash), null);
        GrantedCanvas = Canvas(root, "Granted");
        NoInternet = Canvas(root, "NoInternet");
        RewardFailed = Canvas(root, "RewardFailed");
        RewardUnavailable = Canvas(root, "RewardUnavailable");
        // Unlike the notices, the two claim messages are built active; the menu's start step hides
        // the ones already claimed, so a test must step a frame before reading them.
        ClaimCashMessage = Canvas(root, "ClaimCash", active: true);
        AddButton(ClaimCashMessage, "claim", "Cash", nameof(MainMenuScript.ClaimCash), null);
        ClaimBikeMessage = Canvas(root, "ClaimBike", active: true);
        AddButton(ClaimBikeMessage, "claim", "Bike", nameof(MainMenuScript.ClaimBike), null);
        m.adCashCanvas = AdCashCanvas;
        m.grantedcanvas = GrantedCanvas;
        m.noInternetConnection = NoInternet;
        m.rewardFailedCanvas = RewardFailed;
        m.rewardUnavailibleCanvas = RewardUnavailable;
        m.ClaimCashMessage = ClaimCashMessage;
        m.ClaimBikeMessage = ClaimBikeMessage;
    }

    /// <summary>The screen canvases in the order play, settings, mode, level, vehicle, loading.</summary>
    public GameObject[] Screens => [PlayCanvas, SettingsCanvas, ModeCanvas, LevelCanvas, VehicleCanvas, LoadingCanvas];

    /// <summary>Names of the screen canvases that are active.</summary>
    public string[] ShownScreens => Screens.Where(s => s.ActiveSelf).Select(s => s.Name).ToArray();

    /// <summary>Clicks through play, the amateur mode and a level button, landing on the vehicle screen.</summary>
    public void OpenVehicleScreenForLevel(int levelIndex)
    {
        // Clicks act at once, so no frame is needed between them; the menu's start step should
        // have run before the first one.
        Button("play/Play").Click();
        Button("mode/Amateur").Click();
        // Found by bound method and index, not by label, so a test can name just the level: index
        // 4 finds CameraHigh 2. An index outside 0 to 11 throws.
        var level = Buttons.Values.First(b => b.MethodName == nameof(MainMenuScript.selectLevel) && b.Argument == levelIndex);
        // Unlocking is not under test here: open the button whatever the clear flags say.
        level.Interactable = true;
        // A click on a button that is not interactable is ignored, so the line above has to come
        // first.
        level.Click();
    }

    /// <summary>Clicks through play and the free-roam mode, landing on the vehicle screen.</summary>
    public void OpenVehicleScreenFreeRoam()
    {
        // Free roam has no level to pick, so the mode button leads straight to the vehicle screen.
        Button("play/Play").Click();
        Button("mode/FreeRoam").Click();
    }
}
