/*
 * Builds a level's whole widget tree in one call and wires it to the level controller. Build works
 * down the screens in turn: it makes a group, fills it, and stores in GameControllerScript fields
 * the widgets the controller works with. Buttons carry a controller method's name and often a
 * number telling that method which button was pressed. What the layout lacks, such as a speed
 * target or a course, is left out or hidden. The remaining handles go back to the caller in Parts.
 * During play, SteeringWheelInput feeds the dragged wheel into the same "Horizontal" axis that the
 * steer buttons push.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.Ui;

namespace Curbline.Content;

/// <summary>The level's screens: one canvas holding the seven dialogues of the level controller, the
/// driving display (timer, score, resets, life bar, dashboard), the three control schemes, the reset offer,
/// the notices and the loading backdrop, every button bound to its controller operation.</summary>
internal static class LevelUi
{
    /// <summary>
    /// Handles that Build returns to its caller; of these, only ResetPanel is also stored on the
    /// controller. TargetSpeedText is null unless the layout uses a target destination. SorryOld
    /// and SorryNew share one place on the game-over card, so only one of them should be active at
    /// a time. SpeedAnim holds the flash fade first, then the punch of the camera readout.
    /// </summary>
    internal sealed record Parts(
        GameObject ResetPanel,
        GameObject ScoreDeduction,
        UIText? TargetSpeedText,
        GameObject GreatJob,
        GameObject SorryOld,
        GameObject SorryNew,
        UIText SpeedValue,
        UIText SecuredSpeed,
        GameObject CameraFlash,
        TweenAnimation[] SpeedAnim);

    /// <summary>
    /// Needs gc.cameraObj to be set beforehand if the level is to have a compass. It fills the
    /// fields of gc as it goes, and some stay untouched for certain kinds of level: the life bar in
    /// free roam, the target speeds outside speed levels. Code reading those must allow for null.
    /// </summary>
    public static Parts Build(GameControllerScript gc, LevelLayout layout)
    {
        var canvas = Canvas(null, "Level UI", 10);
        var c = canvas.Transform;
        bool speedLevel = layout.Kind == LevelKind.Speed, freeRoam = layout.Kind == LevelKind.FreeRoam;

        // --- objective (opening sequence) ---
        var objective = Group(c, "Objective Dialogue");
        gc.objectiveDialogue = objective;
        var card = Panel(objective.Transform, "Objective Card", Bottom, V(0, -150), V(760, 190), PanelBg).Transform;
        // Free roam shows its title alone; other kinds put the number in front, as in "Level 3:
        // Facing Out".
        var heading = Text(card, "Level Title", layout.Kind == LevelKind.FreeRoam ? layout.Title : $"Level {layout.LevelNumber}: {layout.Title}", TopLeft, V(380, 34), V(720, 44), 32, TextAlign.MiddleLeft, Accent);
        var text = Text(card, "Objective Text", layout.Objective, TopLeft, V(380, 92), V(720, 70), 22, TextAlign.UpperLeft);
        // GameplayButtons is shared by several buttons and tells them apart by this number: 0 is
        // Skip, and 1 to 3 are the signals and hazard lights bound further down.
        Button(card, "Skip", "Skip", BottomRight, V(-80, -30), V(130, 42), gc, nameof(GameControllerScript.GameplayButtons), 0, 22, primary: false);
        // Only the two texts are listed as elements. The card and its Skip button belong to the
        // dialogue group alone, so they come and go with that.
        gc.objectiveElements = [heading.GameObject, text.GameObject];

        // --- control selection ---
        var control = Group(c, "Control Dialogue", active: false);
        gc.controlDialogue = control;
        Fill(control.Transform, "Scrim", Scrim);
        var cc = Panel(control.Transform, "Control Card", Centre, V(0, 0), V(820, 400), PanelBg).Transform;
        Text(cc, "Title", "Choose your controls", Top, V(0, 44), V(760, 50), 36, TextAlign.MiddleCenter, Accent);
        Text(cc, "Objective", layout.Objective, Top, V(0, 104), V(760, 60), 20, TextAlign.MiddleCenter, Dim);
        // The number is the chosen scheme: 0 buttons, 1 tilt, 2 steering wheel. It must agree with
        // how selectControls tells apart the three control groups built below.
        Button(cc, "Buttons", "Buttons", Centre, V(-260, 40), V(220, 110), gc, nameof(GameControllerScript.selectControls), 0, 28);
        Button(cc, "Tilt", "Tilt", Centre, V(0, 40), V(220, 110), gc, nameof(GameControllerScript.selectControls), 1, 28);
        Button(cc, "Steering Wheel", "Steering wheel", Centre, V(260, 40), V(220, 110), gc, nameof(GameControllerScript.selectControls), 2, 24);
        var keys = Text(cc, "Keys", "", Bottom, V(0, -44), V(760, 72), 18, TextAlign.MiddleCenter, Dim);
        // Written from the player's bindings as the card shows.
        var keysLine = keys.GameObject.AddComponent<ControlKeysText>();
        keysLine.text = keys;

        // --- driving display ---
        var play = Group(c, "Gameplay Dialogue", active: false);
        gc.gameplayDialogue = play;
        play.AddComponent<ClearOfBanner>().area = play.GetComponent<UIImage>();
        var p = play.Transform;
        var top = Panel(p, "Top Bar", Top, V(0, 34), V(560, 60), PanelBg, blocksClicks: false).Transform;
        Text(top, "Time Label", "TIME", Left, V(50, -12), V(80, 20), 14, TextAlign.MiddleCenter, Dim);
        gc.gameTime = Text(top, "Time", "", Left, V(50, 10), V(100, 30), 26);
        Text(top, "Score Label", "CASH", Centre, V(0, -12), V(120, 20), 14, TextAlign.MiddleCenter, Dim);
        gc.gameScoreDisplay = Text(top, "Score", "", Centre, V(0, 10), V(200, 30), 26);
        Text(top, "Resets Label", "RESETS", Right, V(-60, -12), V(100, 20), 14, TextAlign.MiddleCenter, Dim);
        // Starts at "3", while time and cash start blank, so a count is on show before anything
        // writes to it.
        gc.ResetChances = Text(top, "Resets", "3", Right, V(-60, 10), V(80, 30), 26);
        Button(p, "Pause", "II", TopRight, V(-50, 44), V(64, 64), gc, nameof(GameControllerScript.pauseGame), null, 30, primary: false);
        var deduction = PenaltyLabel(p);
        // The compass reads its direction from the camera's transform, so without a live camera it
        // is left out rather than built on nothing.
        if (gc.cameraObj.IsAlive()) Compass(p, TopRight, V(-50, 120), gc.cameraObj.Transform);

        // The crash life bar; free roam's rider keeps a crash count of its own and has no crash limit, so there
        // is no bar to show. The label sits on the bar's own backdrop: against a bright sky it would not read.
        if (!freeRoam)
        {
            var life = Panel(p, "Life Bar", TopLeft, V(166, 40), V(300, 30), PanelBg, blocksClicks: false);
            gc.lifeBar = life.GameObject;
            Text(life.Transform, "Life Label", "BIKE", Left, V(32, 0), V(52, 24), 16, TextAlign.MiddleCenter, Dim);
            var track = Panel(life.Transform, "Life Track", Right, V(-120, 0), V(232, 22), Color.Clear, blocksClicks: false);
            var fill = Fill(track.Transform, "Life Fill", Good, 0, blocksClicks: false);
            // A horizontal fill shows the share of its width given by FillAmount: 1 covers the
            // 232-unit track, and 0.5 would cover 116. Changing the amount is enough, with no need
            // to resize the widget.
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 1;
            gc.lifeBarFill = fill;
        }

        // Dashboard, bottom centre: rev dial on the left (its needle turns about its foot, clear of the digits),
        // speed, gear, and the shift bar along the bottom shrinking toward its left end.
        var dash = Panel(p, "Dashboard", Bottom, V(0, -70), V(400, 120), PanelBg, blocksClicks: false).Transform;
        var dial = Panel(dash, "Rev Dial", Left, V(66, -6), V(96, 96), CardBg, blocksClicks: false).Transform;
        var needle = Panel(dial, "Needle", Centre, V(0, -20), V(6, 40), Accent, blocksClicks: false);
        // Y grows downward, so a pivot of 1 is the lower edge. The needle is 40 tall and centred
        // 20 above the dial's centre, which puts its foot exactly on that centre; changing the
        // length means changing the offset to half of it.
        needle.Pivot = new Vector2(0.5f, 1f);
        // The moving dashboard widgets are reachable in two ways: by tag, and through the
        // controller fields set after the shift bar. Renaming a tag would break a lookup by that
        // name without a compile error.
        needle.GameObject.Tag = "Needle";
        needle.GameObject.AddComponent<Needle>();
        var speed = Text(dash, "Speed", "0", Centre, V(0, -10), V(150, 60), 48);
        speed.GameObject.Tag = "SpeedText";
        speed.GameObject.AddComponent<KM_H>();
        Text(dash, "Unit", "km/h", Centre, V(0, 28), V(120, 20), 16, TextAlign.MiddleCenter, Dim);
        var gear = Text(dash, "Gear", "N", Centre, V(130, -10), V(60, 60), 44);
        gear.GameObject.Tag = "GearText";
        gear.GameObject.AddComponent<Gear>();
        var barBack = Panel(dash, "Shift Bar Back", Bottom, V(0, -10), V(370, 8), Color.FromBytes(50, 50, 56), blocksClicks: false).Transform;
        var bar = Panel(barBack, "Shift Bar", Left, V(185, 0), V(370, 8), Good, blocksClicks: false);
        // A pivot on the left edge keeps that end still while the bar shrinks. The offset of 185
        // is half the width of 370, so the bar starts flush with its backing.
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.GameObject.Tag = "Bar";
        bar.GameObject.AddComponent<Bar>();
        gc.speed = speed;
        gc.gear = gear;
        gc.needle = needle;
        gc.bar = bar;

        // Speed camera readout.
        var photo = Panel(p, "Speed Photo", Right, V(-130, -120), V(220, 110), PanelBg, blocksClicks: false);
        Text(photo.Transform, "Photo Label", "CAMERA", Top, V(0, 18), V(200, 20), 14, TextAlign.MiddleCenter, Dim);
        // A dash until the first camera reads, so the box does not look broken.
        var speedValue = Text(photo.Transform, "Speed Value", "--", Centre, V(0, 6), V(200, 50), 42, TextAlign.MiddleCenter, Accent);
        // The running total and the target get a backdrop of their own, as the camera reading has: over a
        // bright sky or a pale wall their dim labels would not read.
        var totals = Panel(p, "Speed Totals", Right, V(-130, 20), V(220, 120), PanelBg, blocksClicks: false);
        // The total, its label and the target lines are children of the display itself, not of the
        // backdrop. Hiding the backdrop therefore does not hide them, and their offsets must keep
        // them inside it: it spans -40 to 80, and the lowest line ends at 73.
        var secured = Text(p, "Secured Speed", "0", Right, V(-130, 0), V(220, 36), 26);
        Text(p, "Secured Label", "SPEED TOTAL", Right, V(-130, -26), V(220, 20), 14, TextAlign.MiddleCenter, Dim);
        UIText? target = null;
        // Three cases: with a target destination the figure starts blank and is returned in Parts
        // to be filled in; a speed level without one shows the fixed threshold and leaves target
        // null; other levels get no target lines.
        if (layout.UsesTargetDestination)
        {
            Text(p, "Target Label", "TARGET", Right, V(-130, 34), V(220, 20), 14, TextAlign.MiddleCenter, Dim);
            target = Text(p, "Target Speed", "", Right, V(-130, 58), V(220, 30), 24, TextAlign.MiddleCenter, Accent);
        }
        else if (speedLevel)
        {
            Text(p, "Target Label", "BEAT", Right, V(-130, 34), V(220, 20), 14, TextAlign.MiddleCenter, Dim);
            Text(p, "Target Speed", FinalDestination.SpeedThreshold.ToString(System.Globalization.CultureInfo.InvariantCulture), Right, V(-130, 58), V(220, 30), 24, TextAlign.MiddleCenter, Accent);
        }
        // Free roam has speed cameras too: their readings show, with no target to beat.
        if (!speedLevel && layout.SpeedTraps.Length == 0)
        {
            photo.GameObject.SetActive(false);
            totals.GameObject.SetActive(false);
            secured.GameObject.SetActive(false);
            // The label was not kept in a variable, so it is found by name. If the name here and
            // the one given above drift apart, the lookup yields nothing and the label stays on
            // screen without an error.
            p.Find("Secured Label")?.GameObject.SetActive(false);
        }
        // Hangs on the canvas rather than on the driving display, so it covers the full screen,
        // and it lets clicks through so that a flash does not swallow a press on the pedals.
        var flash = Fill(c, "Camera Flash", new Color(1, 1, 1, 0.7f), 0, blocksClicks: false);
        flash.GameObject.SetActive(false);
        var flashFade = flash.GameObject.AddComponent<TweenAnimation>();
        flashFade.Kind = TweenKind.Fade;
        // X carries the opacity and starts at the 0.7 of the flash colour. After 0.35 seconds the
        // fade has reached zero and switches its object off, so each new flash has to activate it
        // again.
        flashFade.From = new Vector3(0.7f, 0, 0);
        flashFade.To = Vector3.Zero;
        flashFade.Duration = 0.35f;
        flashFade.DeactivateOnComplete = true;
        var punch = photo.GameObject.AddComponent<TweenAnimation>();
        punch.Kind = TweenKind.PunchScale;
        // For a punch, To is the size of the kick and not an end scale: a quarter in width and
        // height, nothing in depth.
        punch.To = new Vector3(0.25f, 0.25f, 0);
        punch.Duration = 0.4f;
        // Only a layout with a course gets a counter; it is given the number of gates here, so it
        // need not look up the layout itself.
        if (layout.Course is { } course)
        {
            // Below the distance to go.
            // Wide enough for the last line, "ALL GATES! PARK IN THE BAY".
            var gates = Panel(p, "Gate Counter", Top, V(0, 134), V(540, 44), PanelBg, blocksClicks: false);
            var counter = gates.GameObject.AddComponent<GateCounter>();
            counter.text = Text(gates.Transform, "Gate Count", "", Centre, V(0, 0), V(520, 44), 30, TextAlign.MiddleCenter, Accent);
            counter.gates = course.Gates.Length;
        }
        // On a backdrop: green on the sky would hardly read. Below the distance to go, where a course's gate
        // counter sits (a speed level has none).
        var greatJob = Panel(p, "Great Job", Top, V(0, 134), V(540, 46), PanelBg, blocksClicks: false).GameObject;
        Text(greatJob.Transform, "Great Job Text", "Great speed! Target reached.", Centre, V(0, 0), V(520, 40), 28, TextAlign.MiddleCenter, Good);
        greatJob.SetActive(false);

        // Controls common to every scheme: indicators, hazard lights, horn and radio (a motorbike has no wiper,
        // no reversing beep and no brake-noise button).
        var common = Group(p, "Common Controls", active: false);
        gc.controls = [common];
        // Each entry holds the widget name, label, target, method and argument. The number has
        // meaning only within its method: 3 is the hazard lights for GameplayButtons but the horn
        // for playSound.
        LevelDialogs.LightAndSoundButtons(common.Transform,
            ("Indicator Left", "< SIGNAL", gc, nameof(GameControllerScript.GameplayButtons), 1),
            ("Indicator Right", "SIGNAL >", gc, nameof(GameControllerScript.GameplayButtons), 2),
            ("Hazard Lights", "HAZARD", gc, nameof(GameControllerScript.GameplayButtons), 3),
            ("Horn", "HORN", gc, nameof(GameControllerScript.playSound), 3),
            ("Radio", "RADIO", gc, nameof(GameControllerScript.playSound), 4));

        // The three scheme groups start inactive and are handed to the controller, which must show
        // just one. They drive the same axes, so two at once would write over each other.
        var buttons = Group(p, "Button Controls", active: false);
        gc.buttonControls = buttons;
        // Both buttons push one axis, left to -1 and right to 1, matching the sign the steering
        // wheel's slider gives.
        Hold(buttons.Transform, "Steer Left", "<", BottomLeft, V(90, -90), V(130, 130), "Horizontal", -1, Ui.Secondary);
        Hold(buttons.Transform, "Steer Right", ">", BottomLeft, V(240, -90), V(130, 130), "Horizontal", 1, Ui.Secondary);
        Pedals(buttons.Transform);

        var tilt = Group(p, "Tilt Controls", active: false);
        gc.tiltControls = tilt;
        Text(tilt.Transform, "Tilt Hint", "Tilt to steer (A / D or the arrow keys on a keyboard)", BottomLeft, V(220, -60), V(400, 40), 18, TextAlign.MiddleCenter, Dim);
        Pedals(tilt.Transform);

        var wheel = Group(p, "Steering Controls", active: false);
        gc.steeringControls = wheel;
        var slider = SteeringWheelDial.Build(new GameObject("Steering Wheel", wheel.Transform) { Layer = CityLayers.UI }, BottomLeft, V(150, -130), 200);
        // Placed on the group itself, so hiding the group also disables the component, and its
        // OnDisable then centres the steering.
        var steer = wheel.AddComponent<SteeringWheelInput>();
        steer.wheel = slider;
        Text(wheel.Transform, "Wheel Label", "drag the wheel to steer", BottomLeft, V(150, -18), V(260, 24), 16, TextAlign.MiddleCenter, Dim);
        Pedals(wheel.Transform);

        // --- pause ---
        var pc = LevelDialogs.PauseCard(c, gc, 490, "Cash");
        gc.Shadows = Text(pc, "Shadows", "Shadows: No", Top, V(-70, 196), V(240, 36), 22);
        Button(pc, "Shadows Toggle", "Toggle", Top, V(130, 196), V(120, 40), gc, nameof(GameControllerScript.ShadowsManager), null, 20, primary: false);
        // Built without a parent and with a sort order of its own, so it is not part of the pause
        // card. That is why the button below targets the returned GraphicsOptions and not the
        // controller.
        var graphics = GraphicsPanel.Build(null, sortOrder: 60);
        gc.graphicsOptions = graphics;
        Button(pc, "Graphics", "Graphics...", Top, V(0, 252), V(300, 44), graphics, nameof(GraphicsOptions.Open), null, 20, primary: false);
        LevelDialogs.PauseButtons(pc, gc);

        // --- level clear ---
        var lc = LevelDialogs.ClearCard(c, gc, 470);
        Row(lc, "Time left", 110, out var clearTime);
        Row(lc, "Reward", 150, out var clearScore);
        Row(lc, "Cash", 190, out var clearCash);
        gc.levelClearTime = clearTime;
        gc.levelClearScore = clearScore;
        gc.levelClearScore2 = clearCash;
        // The row is made for all kinds of level, so the controller has a text to write to, and is
        // hidden again below where there is no speed run. The target row exists on speed levels
        // only.
        Row(lc, "Speed total", 230, out var clearSpeed);
        gc.levelClearSpeed = clearSpeed;
        if (speedLevel)
        {
            Row(lc, "Target", 270, out var clearTarget);
            gc.levelClearTargetSpeed = clearTarget;
        }
        else
        {
            clearSpeed.GameObject.SetActive(false);
            // Row names its label after the row's text with " Label" added, so rewording "Speed
            // total" above means changing this lookup as well.
            lc.Find("Speed total Label")?.GameObject.SetActive(false);
        }
        var doubleReward = Button(lc, "Double Reward", "Watch a video: double reward", Bottom, V(0, -130), V(420, 50), gc, nameof(GameControllerScript.RewardVideo), null, 20, primary: false);
        VideoOffer.On(doubleReward);
        gc.rewardbutton = doubleReward.GameObject;
        // Free roam and the level with the highest build index have nothing to follow them, so
        // they get no Next button. The other two then move from -180 and 0 to -90 and 90, which
        // keeps them centred with the same gap of 20.
        bool last = layout.Kind == LevelKind.FreeRoam || layout.BuildIndex == Levels.All.Max(l => l.BuildIndex);
        // The argument picks the way out: 0 menu, 1 retry, 2 next level.
        Button(lc, "Menu", "Menu", Bottom, V(last ? -90 : -180, -56), V(160, 54), gc, nameof(GameControllerScript.levelClearMenu), 0, 24, primary: false);
        Button(lc, "Retry", "Retry", Bottom, V(last ? 90 : 0, -56), V(160, 54), gc, nameof(GameControllerScript.levelClearMenu), 1, 24, primary: false);
        if (!last) Button(lc, "Next", "Next level", Bottom, V(180, -56), V(160, 54), gc, nameof(GameControllerScript.levelClearMenu), 2, 24);

        // Takes both the control card and the clear card, so it can only run once both have been
        // built.
        LevelDialogs.RecordKeeper(gc, cc, lc, Medals.For(layout.BuildIndex, carEdition: false));
        LevelDialogs.WinningText(c, gc);

        // --- game over ---
        var oc = LevelDialogs.GameOverCard(c, gc, 430);
        var sorryLine = Text(oc, "Sorry", "The run is over. Try again!", Top, V(0, 92), V(560, 30), 20, TextAlign.MiddleCenter, Ink);
        LevelDialogs.ReasonLine(sorryLine, gc);
        var sorryOld = sorryLine.GameObject;
        // Lies exactly over the general line above and starts hidden. Whoever shows it must hide
        // SorryOld too, or the two sentences print on top of each other.
        var sorryNew = Text(oc, "Sorry Speed", "Parked, but too slow past the cameras.", Top, V(0, 92), V(560, 30), 20, TextAlign.MiddleCenter, Accent).GameObject;
        sorryNew.SetActive(false);
        Row(oc, "Time", 140, out var overTime);
        Row(oc, "Cash", 180, out var overScore);
        gc.gameOverTime = overTime;
        gc.gameOverScore = overScore;
        // As on the clear card: made for all levels so that the field is set, then hidden, with
        // its label, where the level is not a speed run.
        Row(oc, "Speed total", 220, out var overSpeed);
        gc.gameoverSpeed = overSpeed;
        if (speedLevel)
        {
            Row(oc, "Target", 260, out var overTarget);
            gc.gameoverTargetSpeed = overTarget;
        }
        else
        {
            overSpeed.GameObject.SetActive(false);
            oc.Find("Speed total Label")?.GameObject.SetActive(false);
        }
        LevelDialogs.GameOverButtons(oc, gc);

        // --- loading ---
        var loading = Group(c, "Loading Dialogue", active: false);
        gc.loadingDialogue = loading;
        var bg = Fill(loading.Transform, "Loading Backdrop", Color.FromBytes(16, 18, 24));
        Text(bg.Transform, "Loading", "Loading...", Centre, V(0, 0), V(600, 60), 40);
        gc.loadingBG = bg.GameObject;

        // --- reset offer, notices, cover ---
        // Hidden until the crash limit: the rider that would hide it is spawned only after the opening dialogues.
        var resetPanel = Group(c, "Reset Offer", active: false);
        resetPanel.Tag = LevelBuilder.ResetPanelTag;
        Fill(resetPanel.Transform, "Scrim", Scrim);
        var rc = Panel(resetPanel.Transform, "Reset Card", Centre, V(0, 0), V(560, 300), PanelBg).Transform;
        Text(rc, "Title", "Out of resets", Top, V(0, 44), V(520, 50), 36, TextAlign.MiddleCenter, Accent);
        if (freeRoam)
        {
            // Free roam's rider has no step that would carry out a rewarded reset: no video is offered.
            Text(rc, "Offer", "No more resets in free roam: the ride ends here.", Top, V(0, 104), V(520, 40), 22);
            Button(rc, "Give Up", "End the ride", Bottom, V(0, -60), V(240, 56), gc, nameof(GameControllerScript.ResetRewardDeclined), null, 22);
        }
        else
        {
            var offer = Text(rc, "Offer", "Watch a video to get three more resets?", Top, V(0, 104), V(520, 40), 22);
            var watch = Button(rc, "Watch Video", "Watch video", Bottom, V(-120, -60), V(210, 56), gc, nameof(GameControllerScript.ResetRewardVedio), null, 22);
            // The offer text is passed along so that its sentence can change when videos are off.
            // Give Up is a separate button and does not depend on the video, so the player can
            // still leave this panel.
            VideoOffer.On(watch, offer: offer, offerWhenOff: "Videos are off: no more resets this run.");
            Button(rc, "Give Up", "Give up", Bottom, V(120, -60), V(210, 56), gc, nameof(GameControllerScript.ResetRewardDeclined), null, 22, primary: false);
        }
        gc.Crash_ResetPanel = resetPanel;

        gc.noInternetConnection = Notice(c, "No Internet", "No internet connection.");
        // Two controller fields whose names differ only in the case of the first letter share one
        // notice, so switching either on or off acts on the same object.
        gc.NoInternetConnection = gc.noInternetConnection;
        gc.rewardFailedCanvas = Notice(c, "Reward Failed", "The video could not be shown.");
        gc.rewardUnavailibleCanvas = Notice(c, "Reward Unavailable", "No video available right now.");

        var cover = Fill(c, "Before Environment", Color.FromBytes(16, 18, 24));
        Text(cover.Transform, "Label", "Curbline", Centre, V(0, 0), V(600, 80), 56, TextAlign.MiddleCenter, Accent);
        // Up from the first frame, before the controller starts and the vehicle arrives (its start hides it).
        gc.beforeENVPanel = cover.GameObject;

        // These strings are widget names, not the labels on screen: "Next" is the button that
        // reads "Next level". Renaming a button means changing it here too. Some are absent by
        // design, such as "Watch Video" in free roam and "Next" on the last level.
        LevelDialogs.KeyboardFocus(gc, canvas, resetPanel, "Watch Video", "Next", "Resume", "Buttons", "Skip", "Retry");
        return new Parts(resetPanel, deduction, target, greatJob, sorryOld, sorryNew, speedValue, secured, flash.GameObject, [flashFade, punch]);
    }

    /// <summary>
    /// Called once for each control scheme, so there are three separate pairs and hiding a scheme
    /// takes its own pedals along. Brake and gas push the "Vertical" axis to -1 and 1, and the
    /// Gasbrake on the scheme's group is given both objects.
    /// </summary>
    private static void Pedals(Transform parent)
    {
        var brake = Hold(parent, "Brake", "BRAKE", BottomRight, V(-250, -90), V(130, 130), "Vertical", -1, Ui.Bad);
        var gas = Hold(parent, "Throttle", "GAS", BottomRight, V(-95, -100), V(140, 160), "Vertical", 1, Ui.Good);
        var pedals = parent.GameObject.AddComponent<Gasbrake>();
        pedals.DummyGas = gas.GameObject;
        pedals.DummyBrake = brake.GameObject;
    }

    /// <summary>
    /// Starts hidden, for the controller to show, and lets clicks through to what lies below. The
    /// notices share one position, so two shown together would overlap.
    /// </summary>
    private static GameObject Notice(Transform parent, string name, string text)
    {
        var n = Panel(parent, name, Top, V(0, 140), V(520, 56), Color.FromBytes(150, 40, 36), blocksClicks: false);
        Text(n.Transform, "Text", text, Centre, V(0, 0), V(500, 50), 22);
        n.GameObject.SetActive(false);
        return n.GameObject;
    }
}

/// <summary>Turns the on-screen steering wheel's slider into the "Horizontal" input axis; the wheel springs
/// back to the centre when let go.</summary>
public sealed class SteeringWheelInput : Behaviour
{
    public UISlider? wheel;
    /// <summary>
    /// Slider units per second: at 3, a wheel released at 0.6 is back in the centre after 0.2
    /// seconds.
    /// </summary>
    public float ReturnSpeed = 3f;

    protected override void Update()
    {
        if (!wheel.IsAlive()) return;
        // Compares against the widget being pressed, so the wheel holds still under a finger that
        // has stopped moving; a test for a changed value would let it slip back.
        bool dragging = UISystem.Of(Runtime).PressedWidget == wheel;
        // MoveTowards stops at 0 without overshooting, unscaled time lets the wheel return even
        // while the game's time is stopped, and setting without notice keeps this from passing as
        // a change by the player.
        if (!dragging && wheel.Value != 0)
            wheel.SetValueWithoutNotify(Mathf.MoveTowards(wheel.Value, 0, ReturnSpeed * Time.UnscaledDeltaTime));
        // Written on each update, centred or not, so the axis follows the wheel down to 0 after
        // release.
        Runtime.Input.SetVirtualAxis("Horizontal", wheel.Value);
    }

    protected override void OnDisable()
    {
        if (wheel.IsAlive()) wheel.SetValueWithoutNotify(0);
        // Update no longer runs once disabled, so without this the axis would keep its last value
        // and the bike would go on turning.
        Runtime.Input.SetVirtualAxis("Horizontal", 0);
    }
}
