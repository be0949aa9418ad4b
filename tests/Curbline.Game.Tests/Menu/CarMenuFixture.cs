/*
 * Builds a small menu scene in code and gives tests its objects through public fields, so they can
 * drive the menu script and read what it shows. The constructor sets the connection flag and the
 * stored keys first, then registers the scenes and loads scene 0, which calls Build. It ends with
 * one frame, so the menu's start step has already run when a test gets the fixture. The fixture
 * owns its TestRuntime, and disposing the fixture disposes it.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

/// <summary>A small car edition menu around <see cref="MainMenuScript1"/>: the six screen canvases, the
/// mode screen's two locks, the notices, two vehicles on show with prices, the level-cash panel.
/// Registered as scene 0 with empty level scenes 1 to 21.</summary>
internal sealed class CarMenuFixture : IDisposable
{
    public readonly TestRuntime T;
    /// <summary>
    /// This and the fields below are filled by Build, which runs while the constructor loads scene
    /// 0. Loading that scene again would point them at the new objects.
    /// </summary>
    public MainMenuScript1 Menu = null!;
    public GameObject PlayCanvas = null!, SettingsCanvas = null!, ModeCanvas = null!, LevelCanvas = null!, VehicleCanvas = null!, LoadingCanvas = null!;
    public GameObject ProLock = null!, FreeRoamLock = null!, NoInternet = null!, BuyButton = null!, LevelSelectCash = null!, Message = null!;
    public GameObject[] Vehicles = [];
    public UIText CashPlaceHolder = null!, CashPlaceHolder2 = null!, CashText = null!;
    public UIImage[] Highlights = [];
    public AudioSource Music = null!;

    /// <summary>
    /// The callback fills the store before the menu starts; null leaves the store empty, which
    /// makes the menu take its first-run path.
    /// </summary>
    public CarMenuFixture(Action<ISettingsStore>? prefs = null, bool internet = true)
    {
        T = new TestRuntime();
        T.App.InternetReachable = internet;
        // Must come before the scene loads, because the start step reads keys such as SecondTime
        // to tell a first run from a later one.
        prefs?.Invoke(T.Store);
        T.Runtime.Scenes.Register(0, "CarMenu", _ => Build());
        // A picked level needs a registered scene to load; each holds one object with the scene's
        // own name, such as Level3.
        for (int i = 1; i <= 21; i++) T.Runtime.Scenes.Register(i, "Level" + i, ctx => _ = new GameObject(ctx.Scene.Name));
        T.Runtime.LoadSceneNow(0);
        T.Step();
    }

    /// <summary>
    /// Screens are made hidden unless asked otherwise, so a test that finds one active knows the
    /// menu opened it.
    /// </summary>
    private static GameObject Canvas(GameObject root, string name, bool active = false)
    {
        var go = new GameObject(name, root.Transform);
        go.AddComponent<Canvas>();
        go.SetActive(active);
        return go;
    }

    private static UIText Text(GameObject parent, string name) => new GameObject(name, parent.Transform).AddComponent<UIText>();

    private void Build()
    {
        var root = new GameObject("MainMenu");
        // The script is added before its fields are set. That works because its start step waits
        // for the first frame, after Build has ended.
        Menu = root.AddComponent<MainMenuScript1>();
        var m = Menu;
        Music = new GameObject("Music", root.Transform).AddComponent<AudioSource>();
        m.musicSource = Music;
        m.clickSource = new GameObject("Click", root.Transform).AddComponent<AudioSource>();
        m.bgMusic = TestClips.Make("menu music", 30f);
        m.click = TestClips.Make("click", 0.05f);

        PlayCanvas = Canvas(root, "PlayScreen", active: true);
        SettingsCanvas = Canvas(root, "SettingsScreen");
        ModeCanvas = Canvas(root, "ModeScreen");
        LevelCanvas = Canvas(root, "LevelScreen");
        VehicleCanvas = Canvas(root, "VehicleScreen");
        LoadingCanvas = Canvas(root, "LoadingScreen");
        (m.playScreenCanvas, m.settingsScreenCanvas, m.ModeSelectionCanvas, m.levelScreenCanvas, m.vehicleSelectionCanvas, m.loadingScrenCanvas) =
            (PlayCanvas, SettingsCanvas, ModeCanvas, LevelCanvas, VehicleCanvas, LoadingCanvas);
        ProLock = new GameObject("Pro Lock", ModeCanvas.Transform);
        FreeRoamLock = new GameObject("Free Roam Lock", ModeCanvas.Transform);
        m.proModeActivate = ProLock;
        m.freeRoamActivate = FreeRoamLock;
        // These stay active as built, so a test can tell whether picking a level changes them.
        Highlights = Enumerable.Range(0, 3).Select(i => new GameObject($"Highlight {i}", LevelCanvas.Transform).AddComponent<UIImage>()).ToArray();
        m.levelSelectionImages = Highlights;
        CashText = Text(LevelCanvas, "Cash");
        m.cashText = CashText;
        LevelSelectCash = new GameObject("Level Select Cash", LevelCanvas.Transform);
        m.LevelSelectCash = LevelSelectCash;

        Vehicles = [new GameObject("Car 0", VehicleCanvas.Transform), new GameObject("Car 1", VehicleCanvas.Transform)];
        Vehicles[1].SetActive(false);
        // One colour per car matches the single paint button below.
        foreach (var v in Vehicles) v.AddComponent<ColorOptions>().TheColors = [Color.Red];
        m.vehicles = Vehicles;
        // Entry i of each of these arrays describes vehicle i, so they keep the same length as the
        // vehicles, and numbers are held as text. The prices lie on either side of the first-run
        // cash of 10000: car 0 at 1500 can be bought, car 1 at 20000 cannot.
        m.vehicleNames = ["Hatch", "Coupe"];
        m.topSpeed = ["150", "190"];
        m.acceleration = ["6", "8"];
        m.handling = ["7", "8"];
        m.vehiclePrices = ["1500", "20000"];
        m.mats = [new Material(Color.White), new Material(Color.White)];
        m.PaintButtons = [new GameObject("Paint 0", VehicleCanvas.Transform).AddComponent<UIImage>()];
        BuyButton = new GameObject("Buy", VehicleCanvas.Transform);
        m.buyButton = BuyButton;
        CashPlaceHolder = Text(VehicleCanvas, "Cash");
        CashPlaceHolder2 = Text(VehicleCanvas, "Cash 2");
        m.cashPlaceHolder = CashPlaceHolder;
        m.cashPlaceHolder2 = CashPlaceHolder2;
        m.vehiclePricePlaceHolder = Text(VehicleCanvas, "Price");
        Message = new GameObject("Message", VehicleCanvas.Transform);
        Text(Message, "Text");
        // Hidden at the start, so finding it active proves that the menu raised the message.
        Message.SetActive(false);
        m.displayMessageText = Message;
        m.lessCashMessage = "Not enough cash";
        m.selectVehicleMessage = "Buy it first";

        NoInternet = Canvas(root, "No Internet");
        m.noInternetConnection = NoInternet;
        m.rewardFailedCanvas = Canvas(root, "Reward Failed");
        m.rewardUnavailibleCanvas = Canvas(root, "Reward Unavailable");
        m.blueBG = Texture2D.Solid(Color.Blue);
    }

    public int Int(string key) => T.Store.GetInt(key);

    public void Dispose() => T.Dispose();
}
