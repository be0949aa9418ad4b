/*
 * Assembles the canvas a car level is played through and hands its parts to the level controller,
 * which decides at run time what is visible. Build runs once per level: it makes each screen,
 * binds its buttons to controller methods by name, and stores the objects and text fields in the
 * controller's own fields. The car is not known here, so the speedometer and the nitro button look
 * it up later by its player tag. Build expects the controller's camera to be set already. Two
 * small behaviours then work per frame, one writing speed and gear, the other hiding the driving
 * display during the objective card.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.Ui;

namespace Curbline.Content;

/// <summary>A car level's screens: the objective card, the control dialogue, the driving display with the
/// car controller's on-screen controls and the engine button, the pause, level-clear and game-over
/// dialogues and the loading backdrop, every button bound to its controller operation.</summary>
internal static class CarLevelUi
{
    public const string GasName = "Gas", BrakeName = "Brake", RightName = "Steer Right", LeftName = "Steer Left",
        HandbrakeName = "Handbrake", NitroName = "Nitro", WheelName = "Steering Wheel", CommonName = "Driving Buttons";

    /// <summary>Where the controls sit in the controller's list: the car's five inputs (right before left,
    /// as the controller trades them), the engine button, the wheel and the other driving buttons.</summary>
    public const int EngineIndex = 5;

    /// <summary>Builds the screens; <paramref name="hud"/> is the driving display.</summary>
    public static GameObject Build(BackupGameControllerScript gc, LevelLayout layout, CarCameraManager cameras, bool lastLevel, out Transform hud)
    {
        var canvas = Canvas(null, "Car Level UI", 10);
        var c = canvas.Transform;
        // Buttons take a target component, a method name and an optional argument. nameof follows
        // a rename, but a changed parameter list on a controller method would not be caught here
        // by the compiler.
        var gcT = (Component)gc;

        // --- objective ---
        var objective = Group(c, "Objective Dialogue");
        var card = Panel(objective.Transform, "Objective Card", Bottom, V(0, -150), V(760, 190), PanelBg).Transform;
        var heading = Text(card, "Level Title", $"Level {layout.BuildIndex}: {layout.Title}", TopLeft, V(380, 34), V(720, 44), 32, TextAlign.MiddleLeft, Accent);
        var text = Text(card, "Objective Text", CarObjective(layout), TopLeft, V(380, 92), V(720, 70), 22, TextAlign.UpperLeft);
        var skip = Button(card, "Skip", "Skip", BottomRight, V(-80, -30), V(130, 42), gcT, nameof(BackupGameControllerScript.skipCutScene), null, 22, primary: false);
        // The group alone is enough: card, texts and Skip button are its descendants and disappear
        // with it.
        gc.objectiveElements = [objective];
        _ = (heading, text, skip);

        // --- control selection ---
        var control = Group(c, "Control Dialogue", active: false);
        gc.controlDialogue = control;
        Fill(control.Transform, "Scrim", Scrim);
        var cc = Panel(control.Transform, "Control Card", Centre, V(0, 0), V(820, 400), PanelBg).Transform;
        Text(cc, "Title", "Choose your controls", Top, V(0, 44), V(760, 50), 36, TextAlign.MiddleCenter, Accent);
        Text(cc, "Objective", CarObjective(layout), Top, V(0, 104), V(760, 60), 20, TextAlign.MiddleCenter, Dim);
        // The three choices call one method and differ only in the number passed: 0 for buttons, 1
        // for the wheel, 2 for tilt. The numbers have to agree with what selectControls expects.
        Button(cc, "Buttons", "Buttons", Centre, V(-260, 40), V(220, 110), gcT, nameof(BackupGameControllerScript.selectControls), 0, 28);
        Button(cc, "Steering Wheel", "Steering wheel", Centre, V(0, 40), V(220, 110), gcT, nameof(BackupGameControllerScript.selectControls), 1, 24);
        Button(cc, "Tilt", "Tilt", Centre, V(260, 40), V(220, 110), gcT, nameof(BackupGameControllerScript.selectControls), 2, 28);
        var keys = Text(cc, "Keys", "", Bottom, V(0, -44), V(760, 72), 18, TextAlign.MiddleCenter, Dim);
        // Written from the player's bindings as the card shows.
        var keysLine = keys.GameObject.AddComponent<ControlKeysText>();
        keysLine.text = keys;
        keysLine.carEdition = true;

        // --- driving display ---
        var driving = Group(c, "Driving Display");
        driving.AddComponent<ClearOfBanner>().area = driving.GetComponent<UIImage>();
        var h = driving.Transform;
        // The level builder goes on to hang the guidance and ride feedback on this transform, so
        // it must be the display itself, not the canvas.
        hud = h;
        // Sits on the canvas and not on the display it switches: on the display it would stop
        // receiving LateUpdate once it had hidden it, and could never show it again.
        var intro = canvas.AddComponent<DisplayAfterIntro>();
        intro.controller = gc;
        intro.display = driving;
        var top = Panel(h, "Top Bar", Top, V(0, 34), V(420, 60), PanelBg, blocksClicks: false).Transform;
        Text(top, "Time Label", "TIME", Left, V(60, -12), V(80, 20), 14, TextAlign.MiddleCenter, Dim);
        gc.gameTime = Text(top, "Time", "", Left, V(60, 10), V(100, 30), 26);
        Text(top, "Score Label", "CASH", Right, V(-90, -12), V(120, 20), 14, TextAlign.MiddleCenter, Dim);
        gc.gameScoreDisplay = Text(top, "Score", "", Right, V(-90, 10), V(180, 30), 26);
        // Kept for the return value; the level builder gives it to the camera shake as its
        // scoreDeduction.
        var deduction = PenaltyLabel(h);
        // Needs the camera the level builder stores in the controller before calling Build. Were
        // that order reversed, the compass would be left out without any error.
        if (gc.cameraObj.IsAlive()) Compass(h, TopRight, V(-50, 120), gc.cameraObj.Transform);
        // On a backdrop of its own: over the sky of the far and top views the white digits would not read.
        var speedBox = Panel(h, "Speedometer", Bottom, V(20, -68), V(260, 100), PanelBg, blocksClicks: false).Transform;
        // Being on the display, it updates only while the display is active.
        var speedo = driving.AddComponent<CarSpeedometer>();
        speedo.speed = Text(speedBox, "Speed", "0", Centre, V(-20, -10), V(200, 60), 48);
        speedo.gear = Text(speedBox, "Gear", "1", Centre, V(90, -10), V(60, 60), 36, TextAlign.MiddleCenter, Accent);
        Text(speedBox, "Speed Unit", "km/h", Centre, V(-20, 30), V(120, 24), 16, TextAlign.MiddleCenter, Dim);

        var gas = Pedal(h, GasName, "GAS", BottomRight, V(-95, -100), V(140, 160), Good);
        var brake = Pedal(h, BrakeName, "BRAKE", BottomRight, V(-250, -90), V(130, 130), Bad);
        var right = Pedal(h, RightName, ">", BottomLeft, V(240, -90), V(130, 130), Secondary);
        var left = Pedal(h, LeftName, "<", BottomLeft, V(90, -90), V(130, 130), Secondary);
        var handbrake = Pedal(h, HandbrakeName, "HB", BottomRight, V(-405, -80), V(110, 110), Secondary);
        var engine = Button(h, BackupGameControllerScript.EngineButtonName, "START ENGINE\nkey E, gamepad A", Centre, V(0, 120), V(340, 100), gcT, nameof(BackupGameControllerScript.toggleEngine), null, 28);
        // Made by hand, so the UI layer is set here. The label below is its child, which lets one
        // controls entry switch dial and label together.
        var wheelGo = new GameObject(WheelName, h) { Layer = CityLayers.UI };
        var slider = SteeringWheelDial.Build(wheelGo, BottomLeft, V(150, -130), 200);
        wheelGo.AddComponent<CarSteeringWheel>().wheel = slider;
        Text(wheelGo.Transform, "Wheel Label", "drag the wheel to steer", Bottom, V(0, 18), V(260, 24), 16, TextAlign.MiddleCenter, Dim);

        // One entry in the controls list stands for this whole group, so pause, camera, lights,
        // sounds and nitro appear and vanish as one.
        var common = Group(h, CommonName, active: false);
        var cm = common.Transform;
        Button(cm, "Pause", "II", TopRight, V(-50, 44), V(64, 64), gcT, nameof(BackupGameControllerScript.pauseGame), null, 30, primary: false);
        Button(cm, "Camera", "Cam", TopRight, V(-124, 44), V(64, 64), cameras, nameof(CarCameraManager.ChangeCamera), null, 20, primary: false);
        LevelDialogs.LightAndSoundButtons(cm,
            ("Indicator Left", "< SIGNAL", gcT, nameof(BackupGameControllerScript.leftInd), null),
            ("Indicator Right", "SIGNAL >", gcT, nameof(BackupGameControllerScript.rightInd), null),
            ("Hazard Lights", "HAZARD", gcT, nameof(BackupGameControllerScript.doubleInd), null),
            ("Headlights", "LIGHTS", gcT, nameof(BackupGameControllerScript.frontLights), null),
            ("Horn", "HORN", gcT, nameof(BackupGameControllerScript.playSound), 3),
            ("Radio", "RADIO", gcT, nameof(BackupGameControllerScript.playSound), 4));
        // Lives on the group's object, so Left Shift works for the boost only while the driving
        // buttons are active.
        var boost = cm.GameObject.AddComponent<NitroButton>();
        var nos = Hold(cm, NitroName, "NOS", BottomRight, V(-95, -262), V(140, 64), "", 0, Color.FromBytes(40, 110, 220));
        // Press and release are bound separately, so the boost lasts as long as the button is
        // held.
        nos.BindPress(boost, nameof(NitroButton.nosOn));
        nos.BindRelease(boost, nameof(NitroButton.nosOff));
        var barBack = Panel(cm, "Nitro Bar", BottomRight, V(-95, -306), V(140, 14), PanelBg, blocksClicks: false);
        var barFill = Fill(barBack.Transform, "Nitro Fill", Color.FromBytes(90, 170, 255), 2, blocksClicks: false);
        barFill.FillMethod = FillMethod.Horizontal;
        // Starts full; once NitroButton finds the car it passes this image to the car's nitro
        // component.
        barFill.FillAmount = 1;
        boost.bar = barFill;

        // The position is the contract with the controller: 0 gas, 1 brake, 2 right, 3 left, 4
        // handbrake, 5 engine, 6 wheel, 7 common. Inserting an entry before the engine button
        // would leave EngineIndex pointing at the wrong control.
        GameObject?[] controls = [gas, brake, right, left, handbrake, engine.GameObject, wheelGo, common];
        foreach (var o in controls) o!.SetActive(false);
        gc.controls = controls;
        gc.engineButton = EngineIndex;

        // --- pause ---
        var pc = LevelDialogs.PauseCard(c, gc, 400, "Cash");
        LevelDialogs.PauseButtons(pc, gc);

        // --- level clear ---
        var lc = LevelDialogs.ClearCard(c, gc, 400);
        Row(lc, "Time left", 120, out var clearTime);
        Row(lc, "Cash", 170, out var clearCash);
        gc.levelClearTime = clearTime;
        gc.levelClearScore = clearCash;
        // The clear card's buttons share one method too: 0 goes to the menu, 1 retries, 2 moves on
        // to the next level.
        Button(lc, "Menu", "Menu", Bottom, V(-180, -56), V(160, 54), gcT, nameof(BackupGameControllerScript.levelClearMenu), 0, 24, primary: false);
        gc.sameLevelButton = Button(lc, "Retry", "Retry", Bottom, V(0, -56), V(160, 54), gcT, nameof(BackupGameControllerScript.levelClearMenu), 1, 24, primary: false).GameObject;
        var next = Button(lc, "Next", "Next level", Bottom, V(180, -56), V(160, 54), gcT, nameof(BackupGameControllerScript.levelClearMenu), 2, 24);
        gc.nextLevelButton = next.GameObject;
        // Only hidden, so the controller's reference stays valid. Free roam also passes lastLevel
        // as true and therefore offers no next level.
        if (lastLevel) next.GameObject.SetActive(false);

        LevelDialogs.RecordKeeper(gc, cc, lc, Medals.For(layout.BuildIndex, carEdition: true));
        // The car's clear card opens seconds after the banner, with the driving display still up.
        LevelDialogs.WinningText(c, gc, beforeTheCard: true);

        // --- game over ---
        var oc = LevelDialogs.GameOverCard(c, gc, 380);
        LevelDialogs.ReasonLine(Text(oc, "Sorry", "The run is over. Try again!", Top, V(0, 92), V(560, 30), 20, TextAlign.MiddleCenter, Ink), gc);
        Row(oc, "Time", 140, out var overTime);
        Row(oc, "Cash", 190, out var overScore);
        gc.gameOverTime = overTime;
        gc.gameOverScore = overScore;
        LevelDialogs.GameOverButtons(oc, gc);

        // --- loading ---
        var bg = Fill(c, "Loading Backdrop", Color.FromBytes(16, 18, 24));
        Text(bg.Transform, "Loading", "Loading...", Centre, V(0, 0), V(600, 60), 40);
        bg.GameObject.SetActive(false);
        gc.loadingBG = bg.GameObject;

        // These strings repeat the object names of the buttons; renaming a button means changing
        // its entry here as well.
        LevelDialogs.KeyboardFocus(gc, canvas, null, "Next", "Resume", "Buttons", BackupGameControllerScript.EngineButtonName, "Skip", "Retry");
        return deduction;
    }

    /// <summary>The layout's objective in a driver's words.</summary>
    internal static string CarObjective(LevelLayout layout) =>
        layout.Objective.Replace("Ride", "Drive", StringComparison.Ordinal).Replace("ride", "drive", StringComparison.Ordinal);

    /// <summary>
    /// Returns the object instead of the button component because the controls list switches whole
    /// objects on and off.
    /// </summary>
    private static GameObject Pedal(Transform parent, string name, string label, Vector2 anchor, Vector2 centre, Vector2 size, Color color)
    {
        var b = Hold(parent, name, label, anchor, centre, size, "", 0, color);
        b.AxisName = "";
        b.GameObject.AddComponent<CarControllerInput>();
        return b.GameObject;
    }
}

/// <summary>Shows the player's car speed and gear on the driving display.</summary>
public sealed class CarSpeedometer : Behaviour
{
    public UIText? speed;
    public UIText? gear;
    private CarController? car;

    protected override void Update()
    {
        // The car is spawned after the screens are built, so the search repeats each frame until
        // one is found, then the result is kept. A destroyed car fails IsAlive and triggers a new
        // search.
        if (!car.IsAlive()) car = GameObject.FindWithTag(BikeParts.PlayerTag)?.GetComponent<CarController>();
        if (car is null) return;
        // MathF.Round sends halves to the even number: 42.5 shows as 42, 43.5 as 44.
        if (speed.IsAlive()) speed.Text = MathF.Round(car.Speed).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The engine test comes first, so a car with its engine off shows "-" even if it is also
        // reversing; the gear number appears only when driving forward under power.
        if (gear.IsAlive()) gear.Text = !car.EngineRunning ? "-" : car.Reversing ? "R" : car.CurrentGear.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Keeps the driving display hidden while the level's opening card is up, as the motorbike levels do:
/// drawn over the card's lower edge, the speedometer would read as part of it. From the control choice on it
/// shows, since the engine button on it is pressed the moment a scheme is picked.</summary>
public sealed class DisplayAfterIntro : Behaviour
{
    public BackupGameControllerScript? controller;
    public GameObject? display;

    /// <summary>
    /// LateUpdate follows the frame's Update calls, so a state changed in an Update takes effect on
    /// the display in that same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!controller.IsAlive() || !display.IsAlive()) return;
        // Only the objective state hides the display; paused, cleared and game-over states leave
        // it showing.
        bool show = controller!.currentState != BackupGameControllerScript.GameState.isObjective;
        // SetActive is called only on a difference. Because this is checked every frame, other
        // code that hides the display outside the objective state is overruled by the next
        // LateUpdate.
        if (display!.ActiveSelf != show) display.SetActive(show);
    }
}
