/*
 * Builds the menu scene in code: Build makes the root object with its MainMenuScript1, and each
 * screen method then creates a canvas and stores it, with its labels, in that script's fields.
 * Buttons reach the script through a method name and an option number, so those pairs and the
 * field assignments are the whole link between layout and behaviour. The showroom is made before
 * the screens, and keyboard focus comes last because it searches the finished button tree. After
 * that FirstCarHint works frame by frame in the garage, reading ownership from PlayerPrefs and
 * rewriting the script's refusal message to suit.
 */
using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

/// <summary>The car edition's main menu scene (its build index 0): a showroom with the car turntable and its
/// camera, the menu music, and the six screens of <see cref="MainMenuScript1"/>, each on its own canvas,
/// with the mode screen's free-roam and pro locks and the notices. Every button is bound to its operation
/// and option number.</summary>
public static class CarMenuScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "CarMenu";

    public const string LessCashMessage = "Not enough cash for this car.\nClear levels for more.";
    public const string SelectVehicleMessage = "You don't own this car yet.\nBuy it first, or pick one you own.";

    /// <summary>
    /// Lazy, so the clip is synthesised at the first Build that reads it; later builds of the menu
    /// in the same process get the same clip back.
    /// </summary>
    private static readonly Lazy<AudioClip> music = new(() => ClipSynth.Music(bars: 16, seed: 11));
    private static readonly Lazy<AudioClip> click = new(ClipSynth.Click);

    /// <summary>
    /// Buttons take their handler as a string. Going through nameof makes a rename in
    /// MainMenuScript1 a compile error here rather than a button bound to a name that is gone.
    /// </summary>
    private const string Play = nameof(MainMenuScript1.playScreenOptions);
    private const string Settings = nameof(MainMenuScript1.settingsScreenOptions);
    private const string Mode = nameof(MainMenuScript1.modeSelectionScreenOptions);
    private const string Car = nameof(MainMenuScript1.carSelectionOptions);

    /// <summary>
    /// The script and its messages, textures and sounds are set before any screen is built. A new
    /// screen method belongs before KeyboardFocus, or its buttons cannot be found for the focus
    /// order.
    /// </summary>
    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var root = new GameObject("MainMenu");
        var menu = root.AddComponent<MainMenuScript1>();
        root.AddComponent<screns>();
        menu.bundleID = "com.curbline.car";
        menu.developerAccountID = "curbline";
        menu.lessCashMessage = LessCashMessage;
        menu.selectVehicleMessage = SelectVehicleMessage;
        menu.blueBG = BarTexture();
        menu.blackBG = Texture2D.Solid(Color.FromBytes(14, 16, 22));
        menu.truck = Texture2D.Solid(Color.White);

        var musicSource = new GameObject("Music", root.Transform).AddComponent<AudioSource>();
        // Volume and looping are set for the music alone; the click has a source of its own, which
        // keeps its defaults.
        musicSource.Volume = 0.45f;
        musicSource.Loop = true;
        var clickSource = new GameObject("Click", root.Transform).AddComponent<AudioSource>();
        menu.musicSource = musicSource;
        menu.clickSource = clickSource;
        menu.bgMusic = music.Value;
        menu.click = click.Value;

        Showroom(ctx.Runtime, menu);
        var ui = new GameObject("UI", root.Transform).Transform;
        PlayScreen(ui, menu);
        SettingsScreen(ui, menu);
        ModeScreen(ui, menu);
        LevelScreen(ui, menu);
        VehicleScreen(ui, menu);
        LoadingScreen(ui, menu);
        Notices(ui, menu);
        KeyboardFocus(root, ui);
    }

    /// <summary>The menu's buttons by keyboard and d-pad, as in the motorbike edition; with no car owned yet
    /// the garage's focus goes to BUY.</summary>
    private static void KeyboardFocus(GameObject root, Transform ui)
    {
        // Sort order 100 keeps the focus frame above the notices at 30 and the controls panel at
        // 50.
        var canvas = Screen(ui, "KeyboardFocus", active: true, null, sortOrder: 100);
        var nav = root.AddComponent<KeyboardNavigator>();
        nav.Frame = FocusFrame(canvas.Transform);
        // Inactive buttons are included because five of the six screens are built hidden, and a
        // plain search at this moment would miss theirs.
        var buttons = ui.GetComponentsInChildren<UIButton>(includeInactive: true);
        // SelectMany keeps the order of the path list, so OK in the garage message comes first and
        // the level screen's CONTINUE last. Matching is by the end of the object path: renaming a
        // button or its screen makes its entry match nothing, with no error.
        nav.Preferred = new[] { "VehicleSelection/Message/Ok", "VehicleSelection/Stats/Buy", "VehicleSelection/Play", "PlayScreen/Play", "ModeSelection/Continue", "LevelScreen/Continue" }
            .SelectMany(path => buttons.Where(b => b.Path.EndsWith(path, StringComparison.Ordinal))).ToArray();
    }

    private static void Showroom(GameRuntime rt, MainMenuScript1 menu)
    {
        // The showroom has no parent, so it is a second root beside MainMenu and is not hidden or
        // destroyed along with it.
        var room = new GameObject("Showroom").Transform;
        var cam = Shapes.Empty(room, "Menu Camera", new Vector3(0, 2.3f, -9.8f));
        // The aim point lies 0.9 to the left of the turntable at the origin, which puts the car
        // right of the picture's centre and leaves the left side for text and panels.
        cam.Transform.LookAt(new Vector3(-0.9f, 0.7f, 0));
        Rig.MainCamera(cam, 38f, 200f, Color.FromBytes(20, 24, 34));
        Rig.ShowroomKeyLight(room, Vec.Euler(50, -35, 0));
        Shapes.Visual(room, "Floor", MeshBuilder.Plane(40, 40), new Material(Color.FromBytes(44, 46, 54), null, "Garage floor"), Vector3.Zero);
        Shapes.Visual(room, "Back wall", Shapes.BoxMesh(new Vector3(40, 12, 0.4f)), new Material(Color.FromBytes(34, 38, 50), null, "Garage wall"), new Vector3(0, 6, 8));

        var table = Shapes.Empty(room, "Turntable", Vector3.Zero);
        // The rotation sits on the table itself, so the plinth and the models, being its children,
        // turn together.
        table.AddComponent<RotateVehicle>();
        Shapes.Visual(table.Transform, "Plinth", MeshBuilder.Cylinder(2.8f, 0.14f, 48), new Material(Color.FromBytes(70, 76, 90), null, "Plinth"), new Vector3(0, 0.07f, 0));
        // The plinth is 0.14 high and centred at 0.07, so its top is at 0.14; the models stand at
        // that height. Change the three numbers together.
        var stand = Shapes.Empty(table.Transform, "Models", new Vector3(0, 0.14f, 0));
        var set = CarSet.For(rt);
        // Filled by design.Index and not by loop position, so the indices must be distinct and run
        // from 0 to Count - 1; an index beyond that throws.
        var models = new GameObject[CarCatalog.Count];
        foreach (var design in CarCatalog.All)
        {
            var model = CarFactory.BuildDisplayModel(stand.Transform, design, set.Paints[design.Index]);
            // The palette is cloned so that a change to this model's TheColors does not write into
            // the catalogue's own array.
            model.AddComponent<ColorOptions>().TheColors = (Color[])design.PaintOptions.Clone();
            // One model shows at a time, and the car with index 0 is the one on the stand at
            // first.
            model.SetActive(design.Index == 0);
            models[design.Index] = model;
        }
        // The texts follow the order of CarCatalog.All while models follow design.Index, so a car
        // gets its own name and price as long as the catalogue is listed in index order.
        FillVehicleScreen(menu, models, set.Paints,
            CarCatalog.All.Select(c => new VehicleTexts(c.Name, c.TopSpeedText, c.AccelerationText, c.HandlingText, c.Price)).ToList());
    }

    private static UIText CashBox(Transform parent, string name)
    {
        // Offsets run from the anchor to the box's centre, with y growing downwards. At -136 with
        // a width of 232 the right edge is 20 from the screen's edge, and at 44 with a height of
        // 56 the top edge is 16 down.
        var box = Box(parent, name + "Box", TopRight, new Vector2(-136, 44), new Vector2(232, 56), Panel);
        Stripe(box.Transform, Gold);
        Label(box.Transform, "Caption", "CASH", Left, new Vector2(52, 0), new Vector2(80, 40), 18, TextAlign.MiddleLeft, TextDim);
        // The amount is a direct child of the box, and LevelScreen relies on that: it takes the
        // label's parent as the whole cash box.
        return Label(box.Transform, name, "0", Right, new Vector2(-76, 0), new Vector2(136, 44), 30, TextAlign.MiddleRight, Gold);
    }

    private static void PlayScreen(Transform ui, MainMenuScript1 menu)
    {
        var screen = Screen(ui, "PlayScreen", active: true);
        menu.playScreenCanvas = screen;
        var t = screen.Transform;
        MenuColumn(t);
        Label(t, "Title", "CURBLINE", TopLeft, new Vector2(220, 96), new Vector2(380, 90), 72, TextAlign.MiddleCenter, Accent);
        Label(t, "Subtitle", "start the engine  -  drive  -  park", TopLeft, new Vector2(220, 152), new Vector2(380, 30), 20, TextAlign.MiddleCenter, TextDim);
        Button(t, "Play", "PLAY", TopLeft, new Vector2(220, 250), new Vector2(340, 76), menu, Play, 1, Style.Accent, 36);
        // The column follows the order of these entries, but the handler gets the number in each
        // one, so entries can be moved freely while 3, 4, 5 and 8 must go on matching the cases in
        // playScreenOptions.
        PlayColumn(t, menu, Play,
            ("MoreGames", "MORE GAMES", 3, CarEditionLinks.MakerStorePage),
            ("Share", "SHARE", 4, CarEditionLinks.ShareLink),
            ("Community", "COMMUNITY", 5, CarEditionLinks.MakerSocialPage),
            ("Rate", "RATE THE GAME", 8, CarEditionLinks.GameStoreAppLink));
        menu.cashPlaceHolder2 = CashBox(t, "Cash");
    }

    private static void SettingsScreen(Transform ui, MainMenuScript1 menu)
    {
        var screen = Screen(ui, "SettingsScreen", active: false, Backdrop);
        menu.settingsScreenCanvas = screen;
        var panel = Box(screen.Transform, "Panel", Centre, Vector2.Zero, new Vector2(600, 400), PanelSolid, catchClicks: true);
        var p = panel.Transform;
        Stripe(p, Accent);
        Label(p, "Title", "SETTINGS", Top, new Vector2(0, 52), new Vector2(500, 60), 44, TextAlign.MiddleCenter, Accent);
        // The option numbers run against the order on screen: music is on top with option 2, sound
        // is below it with option 1.
        menu.musicOnOff = SettingSwitch(p, menu, "Music", "MUSIC", 2, 140);
        menu.soundOnOff = SettingSwitch(p, menu, "Sound", "SOUND", 1, 220);
        Button(p, "Back", "BACK", Bottom, new Vector2(-125, -56), new Vector2(220, 56), menu, Settings, 0, Style.Plain, 26);
        // Built before the CONTROLS button, which needs it as its target. It hangs under the UI
        // root and not under this panel, so hiding the settings canvas does not hide it.
        menu.controlsOptions = ControlsPanel.Build(ui, sortOrder: 50, car: true);
        Button(p, "Controls", "CONTROLS", Bottom, new Vector2(125, -56), new Vector2(220, 56), menu.controlsOptions, nameof(ControlsOptions.Open), null, Style.Plain, 26);
    }

    private static void ModeScreen(Transform ui, MainMenuScript1 menu)
    {
        var screen = Screen(ui, "ModeSelection", active: false, Backdrop);
        menu.ModeSelectionCanvas = screen;
        var t = screen.Transform;
        Label(t, "Title", "CHOOSE A MODE", Top, new Vector2(0, 78), new Vector2(800, 70), 52, TextAlign.MiddleCenter, Accent);
        // Cards are 330 wide and 370 apart, which leaves gaps of 40. Options 2 to 4 pick a mode; 0
        // and 1 are taken by BACK and CONTINUE below.
        ModeCard(t, menu, "Amateur", "AMATEUR", $"{CarContent.Levels.Count} city levels:\nstart the engine,\ndrive to the bay\nand park.", -370, 2, Accent);
        var roam = ModeCard(t, menu, "FreeRoam", "FREE ROAM", "The whole city.\nNo bay, just drive.", 0, 3, Go);
        var pro = ModeCard(t, menu, "Pro", "PRO", "Tighter clocks.\nComing soon.", 370, 4, TextDim);
        // Made after the cards so that it draws over them, at the same x as the card it covers.
        // The constant is one more than the number of levels to clear: a value of 6 would read
        // "Clear 5 levels".
        menu.freeRoamActivate = Lock(t, "FreeRoamLock", 0, $"Clear {MainMenuScript1.FreeRoamUnlock - 1} levels");
        // Clearing levels lifts this lock, but there is no pro mode behind it yet: it says so rather than promise one.
        menu.proModeActivate = Lock(t, "ProLock", 370, "Coming soon");
        _ = (roam, pro);
        Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -92), new Vector2(220, 56), menu, Mode, 0, Style.Plain, 26);
        Button(t, "Continue", "CONTINUE", BottomRight, new Vector2(-170, -92), new Vector2(260, 56), menu, Mode, 1, Style.Accent, 26);
    }

    private static UIButton ModeCard(Transform parent, MainMenuScript1 menu, string name, string title, string text, float x, int option, Color tint)
    {
        var card = Button(parent, name, "", Centre, new Vector2(x, 20), new Vector2(330, 360), menu, Mode, option, Style.Plain);
        var c = card.Transform;
        // The button is created with an empty caption and then pointed at this larger title, so
        // code that goes through card.Label reaches the text the player sees.
        card.Label = Label(c, "Label", title, Top, new Vector2(0, 62), new Vector2(300, 50), 40, TextAlign.MiddleCenter, Text);
        Label(c, "Text", text, Centre, new Vector2(0, 10), new Vector2(300, 130), 21, TextAlign.MiddleCenter, TextDim);
        var band = new GameObject("Band", c).AddComponent<UIImage>();
        band.Place(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 10));
        band.Color = tint;
        // The tint band lies on top of the card; without this it would take the clicks that land
        // on it.
        band.RaycastTarget = false;
        return card;
    }

    /// <summary>A lock drawn over the mode card at <paramref name="x"/>; it takes the card's clicks while shown.</summary>
    private static GameObject Lock(Transform parent, string name, float x, string text)
    {
        // Position and size repeat those in ModeCard. If the two drift apart, part of a locked
        // card stays open to clicks.
        var cover = Box(parent, name, Centre, new Vector2(x, 20), new Vector2(330, 360), new Color(0.05f, 0.06f, 0.09f, 0.86f), catchClicks: true);
        // Low on the card, clear of the card's own text that shows dimly through the cover.
        Label(cover.Transform, "Text", "LOCKED\n" + text, Bottom, new Vector2(0, -60), new Vector2(310, 76), 26, TextAlign.MiddleCenter, Text);
        return cover.GameObject;
    }

    private static void LevelScreen(Transform ui, MainMenuScript1 menu)
    {
        var screen = Screen(ui, "LevelScreen", active: false, Backdrop);
        menu.levelScreenCanvas = screen;
        var t = screen.Transform;
        menu.levelSelectionText = Label(t, "Title", "SELECT LEVEL", TopLeft, new Vector2(300, 52), new Vector2(520, 64), 48, TextAlign.MiddleLeft, Accent);
        menu.levelNumberText = Label(t, "Subtitle", "Clear a level to open the next one.", TopLeft, new Vector2(300, 96), new Vector2(520, 28), 18, TextAlign.MiddleLeft, TextDim);
        menu.cashText = CashBox(t, "Cash");
        // The parent of the amount label is the box that CashBox drew, so this field holds the
        // caption and background as well as the number.
        menu.LevelSelectCash = menu.cashText.Transform.Parent!.GameObject;
        var list = new GameObject("LevelList", t);
        list.AddComponent<fakeScrollBar>();
        // On the menu's own object, so the buttons are set when the menu opens, not when the screen first shows.
        var unlock = menu.GameObject.AddComponent<AmateurLevelButtons>();
        var buttons = new List<UIButton>();
        var levels = CarContent.Levels;
        // One hint serves the whole screen, so it has to exist before the loop registers each
        // button with it.
        var hint = LockedHint(t);
        for (int i = 0; i < levels.Count; i++)
        {
            // The build index names and numbers the button and looks up its record and medals, but
            // selectLevel is given the index less one: the button showing 4 passes 3.
            var layout = levels[i];
            // Five to a row, by remainder and whole division: i = 7 gives x = -440 + 220 * 2 = 0
            // and y = 230 + 200 * 1 = 430, the middle of the second row.
            var b = Button(t, "Level " + layout.BuildIndex.ToString(CultureInfo.InvariantCulture), "", Top, new Vector2(-440 + 220 * (i % 5), 230 + 200 * (i / 5)), new Vector2(200, 170),
                menu, nameof(MainMenuScript1.selectLevel), layout.BuildIndex - 1, Style.Plain);
            b.Label = Label(b.Transform, "Label", layout.BuildIndex.ToString(CultureInfo.InvariantCulture), Top, new Vector2(0, 50), new Vector2(180, 60), 48);
            Label(b.Transform, "Caption", layout.Title, Bottom, new Vector2(0, -34), new Vector2(190, 40), 18, TextAlign.MiddleCenter, TextDim);
            // A closed level looks closed before it is clicked, as on the motorbike edition's level screen.
            var badge = Box(b.Transform, "Locked", Bottom, new Vector2(0, -72), new Vector2(110, 26), Warn);
            FillLabel(badge.Transform, "Text", "LOCKED", 16);
            badge.GameObject.SetActive(false);
            var look = b.GameObject.AddComponent<LockLook>();
            look.Button = b;
            look.Badge = badge.GameObject;
            look.Number = b.Label;
            LevelRecordBadge.AddTo(b, layout.BuildIndex, Medals.For(layout.BuildIndex, carEdition: true), 16);
            // The first level has no earlier one to clear, so it gets a different text. For the
            // rest i is the previous level's number: i = 3 reads "clear level 3 to open level 4",
            // which agrees with the button as long as build indices run from 1 without gaps.
            hint.Watch(b, layout.BuildIndex, i == 0 ? LockedLevelHint.NotInTheGame
                : $"Locked: clear level {i} to open level {i + 1}.");
            buttons.Add(b);
        }
        // Buttons and BuildIndices are parallel arrays, both in the order of the levels list; a
        // button left out of one would shift the pairs after it.
        unlock.Buttons = buttons.ToArray();
        unlock.BuildIndices = levels.Select(l => l.BuildIndex).ToArray();
        Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -92), new Vector2(220, 56), menu, nameof(MainMenuScript1.levelScreenOption), 0, Style.Plain, 26);
        Button(t, "Continue", "CONTINUE", BottomRight, new Vector2(-170, -92), new Vector2(260, 56), menu, nameof(MainMenuScript1.levelScreenOption), 1, Style.Accent, 26);
    }

    private static void VehicleScreen(Transform ui, MainMenuScript1 menu)
    {
        // No backdrop is passed, unlike on the settings, mode and level screens, so the car on the
        // turntable stays in view.
        var screen = Screen(ui, "VehicleSelection", active: false);
        menu.vehicleSelectionCanvas = screen;
        var t = screen.Transform;
        Label(t, "Title", "GARAGE", TopLeft, new Vector2(170, 44), new Vector2(300, 60), 48, TextAlign.MiddleLeft, Accent);
        // The play, level and garage screens each have their own cash label in a separate field of
        // the script, so an update of the cash has to reach all three.
        menu.cashPlaceHolder = CashBox(t, "Cash");

        StatsPanel(t, menu, Car);

        var paint = Box(t, "Paint", Right, new Vector2(-112, 10), new Vector2(184, 420), Panel).Transform;
        Label(paint, "Title", "PAINT", Top, new Vector2(0, 40), new Vector2(160, 40), 28, TextAlign.MiddleCenter, Text);
        // One set of swatches serves every car, so the shortest palette sets the count: palettes
        // of 8, 6 and 5 paints give 5 swatches, and no swatch points past the end of a palette.
        // Min throws if the catalogue is empty.
        int count = CarCatalog.All.Min(c => c.PaintOptions.Length);
        PaintSwatches(paint, menu, count);
        // The swatches show for a car that is owned; an empty panel says why.
        Label(paint, "Hint", "Owned cars only", Bottom, new Vector2(0, -30), new Vector2(170, 30), 16, TextAlign.MiddleCenter, TextDim);

        // The arrows at -176 and 376 are centred on x = 100, as are the message and the first-car
        // strip, to match the car's place right of centre. Move them along with the camera's aim.
        Button(t, "Previous", "<", Centre, new Vector2(-176, -10), new Vector2(72, 120), menu, Car, 2, Style.Plain, 60);
        Button(t, "Next", ">", Centre, new Vector2(376, -10), new Vector2(72, 120), menu, Car, 3, Style.Plain, 60);
        Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -94), new Vector2(220, 60), menu, Car, 0, Style.Plain, 26);
        Button(t, "Play", "PLAY", BottomRight, new Vector2(-180, -102), new Vector2(280, 76), menu, Car, 1, Style.Go, 38);

        var message = Box(t, "Message", Centre, new Vector2(100, -10), new Vector2(600, 200), PanelSolid, catchClicks: true);
        Stripe(message.Transform, Warn, 10);
        // Left empty for the script to fill. It must stay ahead of the OK button, because
        // FirstCarHint reads the first UIText under the message and would otherwise find the
        // button's caption.
        Label(message.Transform, "Text", "", Top, new Vector2(0, 70), new Vector2(560, 90), 24, TextAlign.MiddleCenter, Text);
        Button(message.Transform, "Ok", "OK", Bottom, new Vector2(0, -40), new Vector2(160, 52), menu, nameof(MainMenuScript1.BuyMessageDestroy), null, Style.Plain, 24);
        message.GameObject.SetActive(false);
        menu.displayMessageText = message.GameObject;

        // A first run owns no car: say so above the garage, and make PLAY's refusal lead to BUY.
        var firstCar = Box(t, "FirstCar", Top, new Vector2(100, 124), new Vector2(600, 56), PanelSolid);
        Stripe(firstCar.Transform, Gold, 10);
        Label(firstCar.Transform, "Text", FirstCarHint.Text, Centre, new Vector2(6, 0), new Vector2(570, 50), 20, TextAlign.MiddleCenter, Gold);
        // It sits on the garage canvas, so its LateUpdate runs while the garage is showing and
        // rests when the screen is hidden.
        var hint = screen.AddComponent<FirstCarHint>();
        hint.Menu = menu;
        hint.Hint = firstCar.GameObject;
    }


    private static void LoadingScreen(Transform ui, MainMenuScript1 menu)
    {
        var screen = Screen(ui, "Loading", active: false, Color.FromBytes(12, 14, 20));
        menu.loadingScrenCanvas = screen;
        Label(screen.Transform, "Title", "LOADING", Centre, new Vector2(0, -60), new Vector2(800, 80), 64, TextAlign.MiddleCenter, Accent);
        Label(screen.Transform, "Tip", "Tip: press START ENGINE before you drive off.", Centre, new Vector2(0, 40), new Vector2(900, 40), 22, TextAlign.MiddleCenter, TextDim);
    }

    private static void Notices(Transform ui, MainMenuScript1 menu)
    {
        menu.noInternetConnection = Notice(ui, "NoInternet", "No internet connection.\nConnect and try again.", Warn);
        menu.rewardFailedCanvas = Notice(ui, "RewardFailed", "The video could not be played.\nNo reward this time.", Warn);
        menu.rewardUnavailibleCanvas = Notice(ui, "RewardUnavailable", "No video available right now.\nPlease try again later.", Warn);
        // The amount is fixed text and not read from the reward, so the two have to be changed
        // together.
        menu.grantedcanvas = Notice(ui, "Granted", "Reward granted: 1000 cash!", Gold);
    }

    private static GameObject Notice(Transform ui, string name, string text, Color tint)
    {
        // A notice has no button and no backdrop and does not catch clicks, so the menu stays
        // usable beneath it, and the script that holds its canvas has to hide it again.
        var screen = Screen(ui, name, active: false, null, sortOrder: 30);
        var box = Box(screen.Transform, "Panel", Top, new Vector2(0, 120), new Vector2(600, 96), PanelSolid);
        Stripe(box.Transform, tint, 10);
        Label(box.Transform, "Text", text, Centre, new Vector2(6, 0), new Vector2(560, 80), 24, TextAlign.MiddleCenter, Text);
        return screen;
    }
}

/// <summary>While the player owns no car (a first run of the car edition starts without one), the garage
/// says that a car must be bought first, and PLAY's message points at BUY instead of at a car one owns.</summary>
public sealed class FirstCarHint : Behaviour
{
    public const string Text = "You own no car yet: buy one with BUY under its price to drive.";
    /// <summary>
    /// Also serves as a key: LateUpdate knows the refusal by comparing the shown text with this
    /// string, so it must be displayed unchanged.
    /// </summary>
    public const string PlayMessage = "You own no car yet.\nBuy this one first: BUY is under its price.";

    public MainMenuScript1? Menu;
    public GameObject? Hint;

    /// <summary>
    /// Ownership is polled each frame instead of being announced by the purchase, so a car bought
    /// in any way is noticed at the next call.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!Menu.IsAlive()) return;
        bool none = true;
        // The loop stops at the first owned car. A key that was never saved reads as 0, which
        // counts as not owned, so a fresh profile leaves none true.
        for (int i = 0; i < CarCatalog.Count && none; i++)
            if (PlayerPrefs.GetInt(StoreKeys.Vehicle(i)) != 0) none = false;
        // SetActive is called when the state differs, not on each frame.
        if (Hint.IsAlive() && Hint.ActiveSelf != none) Hint.SetActive(none);
        // Written each frame, so the text set in Build lasts until the first call here, and a
        // value set elsewhere is replaced while the garage is open.
        Menu.selectVehicleMessage = none ? PlayMessage : CarMenuScene.SelectVehicleMessage;
        // BUY can be clicked beside the refusal; once a car is owned the refusal is no longer true.
        var message = Menu.displayMessageText;
        // True just in the frame where the stored state says no car and the new count finds one.
        // The text comparison leaves other messages, such as the one about too little cash, open.
        if (ownedNone && !none && message.IsAlive() && message.ActiveSelf && message.GetComponentInChildren<UIText>()?.Text == PlayMessage)
            message.SetActive(false);
        // Has to come after the test above: stored earlier, the old and new states would be equal
        // and the change would go unseen.
        ownedNone = none;
    }

    /// <summary>
    /// The state found by the previous call. It starts false, so the first call is not taken for a
    /// purchase when the player already owns a car.
    /// </summary>
    private bool ownedNone;
}
