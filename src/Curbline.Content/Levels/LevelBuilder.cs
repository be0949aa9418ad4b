using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Builds a level scene from a <see cref="LevelLayout"/>: the level controller (tagged
/// "GameController") with its dialogues, driving controls, dashboard and loading bar; the camera; the spawn
/// point; the reset service with its points; the destination; the hazards and speed cameras; the shadows.
/// The city itself comes from "Environment", which the controller loads additively.</summary>
public static class LevelBuilder
{
    public const string ControllerTag = "GameController";
    public const string ResetPanelTag = "ResetPanel";

    /// <summary>The level along Harbour Road, where the harbour bus runs on the far side of the junction.</summary>
    public const int PierLevel = 5;

    private static readonly Lazy<(AudioClip Music, AudioClip Win, AudioClip Park, AudioClip Shutter)> clips = new(() =>
        (ClipSynth.Music(8, 3), ClipSynth.Jingle(), ClipSynth.Click(), ClipSynth.Click()));

    private static readonly Lazy<Texture2D> loadingBar = new(() => Texture2D.Solid(Color.FromBytes(40, 120, 230)));

    public static void Build(SceneBuildContext ctx, LevelLayout layout, bool autopilot)
    {
        var set = VehicleSet.For(ctx.Runtime);
        ctx.ReportProgress(0.3f);
        // The controller loads the city when the level arrives; a background load builds it beforehand.
        ctx.Preload(EnvironmentBuilder.SceneName);

        var controllerObj = new GameObject("GameController") { Tag = ControllerTag };
        var music = Rig.LevelMusic(controllerObj, clips.Value.Music);
        var gc = controllerObj.AddComponent<GameControllerScript>();
        gc.ModeNumber = layout.ModeNumber;
        gc.LevelNumber = layout.LevelNumber;
        gc.isTrailer = layout.IsTrailer;
        gc.truckArray = layout.Kind == LevelKind.FreeRoam ? set.ForFreeRoam() : set.ForLevel(layout.IsTrailer);
        gc.cutSceneSubsTime = layout.CutSceneSeconds;
        // Free roam's rider has no crash limit of its own (it would only pause the ride): the reset service's
        // resets are the allowance there.
        gc.crashesThreshold = layout.Kind == LevelKind.FreeRoam ? int.MaxValue : 3;
        gc.bgMusic = music;
        gc.winningSound = clips.Value.Win;
        gc.blueBG = loadingBar.Value;
        gc.currentState = GameState.isObjective;

        var spawn = Shapes.Empty(null, "Spawn Point", layout.Spawn.Position + new Vector3(0, 0.35f, 0), layout.Spawn.Heading);
        gc.instPoint = spawn.Transform;

        // Camera: starts behind the spawn point; the controller points it at the bike.
        var camObj = Shapes.Empty(null, "Main Camera", layout.Spawn.Ahead(-6).Position + new Vector3(0, 2.4f, 0), layout.Spawn.Heading);
        Rig.MainCamera(camObj, 62, 1200, Color.FromBytes(150, 196, 232));
        camObj.AddComponent<MotorbikeCamera>();
        gc.cameraObj = camObj;

        // Shadows under the bike and the trailer.
        var bikeShadow = ShadowObject("Bike Shadow", "truckShadow", layout.Spawn.Position);
        gc.shadow = bikeShadow;
        var trailerShadow = ShadowObject("Trailer Shadow", "trailerShadow", layout.Spawn.Ahead(-3).Position);
        gc.trailerShadow = trailerShadow;
        if (!layout.IsTrailer) trailerShadow.SetActive(false);
        var hookup = controllerObj.AddComponent<VehicleShadowHookup>();
        hookup.shadow = bikeShadow.GetComponent<FollowScript>();

        var ui = LevelUi.Build(gc, layout);
        if (layout.Kind != LevelKind.FreeRoam) LevelDialogs.RideKeeping(gc, autopilot);
        camObj.AddComponent<CameraShake>().scoreDeduction = ui.ScoreDeduction;
        ctx.ReportProgress(0.6f);

        // Reset service and its points.
        var resetObj = new GameObject("Reset Service");
        var points = new GameObject("Reset Points");
        int n = 0;
        foreach (var p in layout.ResetPoints) Shapes.Empty(points.Transform, $"Reset Point {++n}", p + new Vector3(0, 0.4f, 0), layout.HeadingAlongRoute(p));
        var reset = resetObj.AddComponent<carReset>();
        reset.resetParent = points.Transform;
        reset.ResetRewardCanvas = ui.ResetPanel;
        reset.faceAlongPoint = true;

        // Anything that still gets off the world is caught as a fall into a reset volume is.
        var outside = resetObj.AddComponent<TriggerReset>();
        outside.resetScript = reset;
        outside.ResetRewardCanvas = ui.ResetPanel;
        var bounds = resetObj.AddComponent<WorldBounds>();
        bounds.Min = CityMap.WorldMin;
        bounds.Max = CityMap.WorldMax;
        bounds.resetVolume = outside;
        bounds.resetScript = reset;
        bounds.gameManager = gc;

        foreach (var v in layout.ResetVolumes)
        {
            var vol = Shapes.Trigger(null, v.Name, v.Centre, v.Size);
            var tr = vol.AddComponent<TriggerReset>();
            tr.resetScript = reset;
            tr.ResetRewardCanvas = ui.ResetPanel;
        }

        // The harbour water ends the run in every level.
        LevelProps.HarbourWater().AddComponent<waterDestroy>().s = gc;

        foreach (var trap in layout.SpeedTraps) BuildSpeedTrap(trap, ui);
        if (layout.Kind == LevelKind.FreeRoam)
        {
            // The open city: no destination to lead to, traffic all over, the stunts and the tilt monitor.
            FreeRoam.Build(ctx.Runtime, layout, gc.gameplayDialogue?.Transform);
            if (gc.gameplayDialogue.IsAlive()) RideFeedback.Build(controllerObj, gc.gameplayDialogue!.Transform, null, default, watchResets: true);
            MapView.Build(camObj.GetComponent<Camera>()!);
            ctx.ReportProgress(0.9f);
            return;
        }
        Checkpoints? chain = null;
        if (layout.Race is { } race) RaceCourseBuilder.Build(ctx.Runtime, layout, race, gc);
        else if (layout.Course is { } course) chain = StuntCourseBuilder.Build(layout, course, gc);
        else BuildDestination(layout, gc, ui);
        var glow = Guidance.Build(gc.DestinationPoint!, camObj.Transform, gc.gameplayDialogue?.Transform, minimap: layout.IsParking);
        if (gc.GetComponent<RaceStandings>() is { } standings) standings.HideWhenDecided = Guidance.Parts(camObj.Transform, gc.gameplayDialogue?.Transform);
        if (gc.gameplayDialogue.IsAlive())
            RideFeedback.Build(controllerObj, gc.gameplayDialogue!.Transform, gc.DestinationPoint!.GetComponent<ParkingDestination>(), layout.Destination.Size, watchResets: true);
        if (chain is not null)
        {
            StuntCourseBuilder.GlowWithBay(chain, glow);
            reset.course = chain;
            reset.gatesBefore = StuntCourseBuilder.GatesBefore(layout, layout.Course!);
            reset.courseStart = spawn.Transform;
        }
        LevelTraffic.Build(ctx.Runtime, layout);
        if (layout.BuildIndex == PierLevel)
        {
            CityAgents.Build(CityAgents.HarbourStops, CityAgents.HarbourRounds);
            LevelEvents.CityRoadShadows(null);
        }
        if (layout.IsTrailer) LevelEvents.DepotTransporter(layout);

        if (autopilot)
        {
            var driver = controllerObj.AddComponent<Autopilot>();
            driver.Route = layout.Route;
            driver.Goal = layout.Destination.Bay.Position;
            driver.DesiredTag = layout.DesiredTag;
            driver.BackIn = layout.BacksIn;
            if (layout.Kind is LevelKind.Speed or LevelKind.Race)
            {
                // The speed cameras pay for speed and the rival does not wait: ride flat out on the straights, brake hard for the corners.
                driver.CruiseSpeed = 200f;
                driver.Deceleration = 4.5f;
            }
            // The rider is thrown off when the ground ahead comes up at more than 50 km/h, as it does over a
            // jump: ride the stunt courses below that.
            if (layout.Course is not null) driver.CruiseSpeed = StuntCourseBuilder.SafeJumpSpeed;
        }
        ctx.ReportProgress(0.9f);
    }

    private static GameObject ShadowObject(string name, string tag, Vector3 at)
    {
        var go = Shapes.Visual(null, name, Shapes.BoxMesh(new Vector3(0.22f, 1f, 0.18f)), Palette.Shadow, at + new Vector3(0, 0.03f, 0));
        go.Tag = tag;
        go.Transform.LocalScale = new Vector3(10, 0.000001f, 4.4f);
        go.AddComponent<FollowScript>();
        if (go.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return go;
    }

    private static void BuildDestination(LevelLayout layout, GameControllerScript gc, LevelUi.Parts ui)
    {
        var d = layout.Destination;
        var go = LevelProps.Bay(d, d.Size, clips.Value.Park, out var outline);
        gc.DestinationPoint = go.Transform;

        if (d.FacingRequired)
        {
            // An arrow painted in the bay shows the way the bike must face.
            var arrow = Shapes.Empty(outline, "Facing Arrow", new Vector3(0, 0.03f, 0), 180);
            Shapes.Decal(arrow.Transform, "Shaft", new Vector3(0, 0, -0.4f), new Vector2(0.35f, 2.2f), Palette.LineYellow);
            Shapes.Decal(arrow.Transform, "Head L", new Vector3(-0.35f, 0, 0.75f), new Vector2(0.3f, 1.1f), Palette.LineYellow, yaw: 35);
            Shapes.Decal(arrow.Transform, "Head R", new Vector3(0.35f, 0, 0.75f), new Vector2(0.3f, 1.1f), Palette.LineYellow, yaw: -35);
        }
        // The "P" sign shows while the hold runs.
        var sign = LevelProps.ParkingSign(go.Transform, 3.2f);

        // Floating markers above the bay, bobbing, hidden once the hold has been seen running.
        var cubes = new List<GameObject>();
        foreach (var h in new[] { 4.5f, 6f })
        {
            var cube = Shapes.Box(go.Transform, "Marker", new Vector3(0, h, 0), new Vector3(0.7f, 0.7f, 0.7f), Palette.GoalGlow, solid: false);
            var bob = cube.AddComponent<TweenAnimation>();
            bob.Kind = TweenKind.LocalMove;
            bob.From = new Vector3(0, h, 0);
            bob.To = new Vector3(0, h + 0.6f, 0);
            bob.Duration = 0.9f;
            bob.Loops = -1;
            bob.LoopType = LoopType.Yoyo;
            bob.Ease = Ease.InOutSine;
            bob.AutoPlay = true;
            cubes.Add(cube);
        }
        cubes.Add(LevelProps.Beacon(go.Transform));

        ParkingDestination dest;
        if (layout.UsesTargetDestination)
        {
            var d1 = go.AddComponent<FinalDestination1>();
            d1.TargteSpeed = layout.TargetSpeed!.Value;
            d1.gameplayTargetSpeed = ui.TargetSpeedText;
            d1.greatjob = ui.GreatJob;
            d1.SorryMessageOld = ui.SorryOld;
            d1.SorryMessageNew = ui.SorryNew;
            gc.DestinationScript = d1;
            dest = d1;
        }
        else
        {
            dest = go.AddComponent<FinalDestination>();
        }
        dest.parkingSign = sign;
        dest.reverseParking = d.FacingRequired;
        dest.upDownCubes = cubes.ToArray();
        dest.desiredTag = layout.DesiredTag;
        dest.gameManagerScript = gc;
    }

    private static void BuildSpeedTrap(SpeedTrap trap, LevelUi.Parts ui)
    {
        var go = Shapes.Empty(null, "Speed Camera", trap.At, trap.Heading);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1.5f, 0);
        box.Size = new Vector3(trap.Width, 3f, 2.5f);
        var sd = go.AddComponent<SpeedDectection>();
        sd.SpeedValue = ui.SpeedValue;
        sd.SecuredSpeed = ui.SecuredSpeed;
        sd.CameraFlash = ui.CameraFlash;
        sd.SpeedAnim = ui.SpeedAnim;

        // The camera on a gantry over the road, with a painted line where it measures.
        float half = trap.Width / 2 + 0.6f;
        foreach (var s in new[] { -1f, 1f })
            Shapes.Post(go.Transform, "Gantry post", new Vector3(s * half, 0, 0), 0.15f, 6f, Palette.Metal);
        Shapes.Box(go.Transform, "Gantry beam", new Vector3(0, 6f, 0), new Vector3(trap.Width + 1.6f, 0.35f, 0.35f), Palette.Metal, solid: false);
        Shapes.Box(go.Transform, "Camera", new Vector3(trap.Width / 4, 5.5f, -0.3f), new Vector3(0.5f, 0.4f, 0.8f), Palette.CameraBody, solid: false);
        Shapes.Box(go.Transform, "Sign", new Vector3(-trap.Width / 4, 5.4f, -0.2f), new Vector3(1.6f, 0.8f, 0.06f), Palette.LineYellow, solid: false);
        Shapes.Decal(go.Transform, "Line", new Vector3(0, 0.04f, 0), new Vector2(trap.Width, 0.4f), Palette.LineYellow);
    }
}

/// <summary>Keeps the level's vehicle shadow under the player's bike: attaches it to the bike's
/// "ShadowFollowPoint" once the level controller has spawned the bike.</summary>
public sealed class VehicleShadowHookup : Behaviour
{
    public FollowScript? shadow;
    private GameObject? attachedTo;

    protected override void LateUpdate()
    {
        if (!shadow.IsAlive()) return;
        var player = GameObject.FindWithTag(BikeParts.PlayerTag);
        if (!player.IsAlive() || player == attachedTo) return;
        var point = player.Transform.Find(BikeParts.ShadowFollowPoint);
        if (point is null) return;
        attachedTo = player;
        shadow.followObject(point, false);
    }
}
