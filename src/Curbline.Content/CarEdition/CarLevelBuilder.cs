using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Builds a car level from one of the shared level layouts: the car level controller (tagged
/// "GameController") with its screens, the car camera, the spawn point, the bay, the drops that put the car
/// back on the road, the harbour water, the shadow and the traffic. The city comes from "Environment".</summary>
public static class CarLevelBuilder
{
    private static readonly Lazy<(AudioClip Music, AudioClip Win, AudioClip Park, AudioClip Instructions)> clips = new(() =>
        (ClipSynth.Music(8, 5), ClipSynth.Jingle(), ClipSynth.Click(), ClipSynth.RadioChatter(2.5f)));

    private static readonly Lazy<(Texture2D Empty, Texture2D Truck, Texture2D Fill)> bar = new(() =>
        (Texture2D.Solid(Color.FromBytes(30, 34, 46)), Texture2D.Solid(Color.FromBytes(255, 176, 32)), Texture2D.Solid(Color.FromBytes(40, 120, 230))));

    /// <summary>The free-roam scene: a car level without a bay, with more traffic and the fences of mode 1.</summary>
    public static void BuildFreeRoam(SceneBuildContext ctx, LevelLayout layout) => Build(ctx, layout, autopilot: false, lastLevel: true, freeRoam: true);

    public static void Build(SceneBuildContext ctx, LevelLayout layout, bool autopilot, bool lastLevel) => Build(ctx, layout, autopilot, lastLevel, freeRoam: false);

    private static void Build(SceneBuildContext ctx, LevelLayout layout, bool autopilot, bool lastLevel, bool freeRoam)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(layout);
        var set = CarSet.For(ctx.Runtime);
        ctx.ReportProgress(0.3f);
        // The controller loads the city when the level arrives; a background load builds it beforehand.
        ctx.Preload(EnvironmentBuilder.SceneName);

        var controllerObj = new GameObject("GameController") { Tag = LevelBuilder.ControllerTag };
        controllerObj.AddComponent<CarLevelEnvironment>();
        var music = Rig.LevelMusic(controllerObj, clips.Value.Music);
        var gc = controllerObj.AddComponent<BackupGameControllerScript>();
        gc.isTrailer = layout.IsTrailer;
        gc.truckArray = set.ForLevel(layout.IsTrailer);
        gc.cutSceneSubsTime = Math.Max(layout.CutSceneSeconds, 4);
        gc.bgMusic = music;
        gc.winningSound = clips.Value.Win;
        gc.instructions = clips.Value.Instructions;
        (gc.blackBG, gc.truck, gc.blueBG) = bar.Value;

        var spawn = Shapes.Empty(null, "Spawn Point", layout.Spawn.Position + new Vector3(0, 0.1f, 0), layout.Spawn.Heading);
        gc.instPoint = spawn.Transform;

        // The car camera; the controller switches it on once the car stands at the spawn point.
        var camObj = Shapes.Empty(null, "Main Camera", layout.Spawn.Ahead(-7).Position + new Vector3(0, 2.6f, 0), layout.Spawn.Heading);
        Rig.MainCamera(camObj, 60, 1200, Color.FromBytes(150, 196, 232));
        camObj.AddComponent<CarCamera>();
        var cameras = camObj.AddComponent<CarCameraManager>();
        gc.cameraObj = camObj;

        var shadow = Shapes.Visual(null, "Car Shadow", Shapes.BoxMesh(new Vector3(1f, 1f, 1f)), Palette.Shadow, layout.Spawn.Position + new Vector3(0, 0.03f, 0));
        shadow.Tag = "truckShadow";
        shadow.Transform.LocalScale = new Vector3(2.1f, 0.000001f, 4.6f);
        if (shadow.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        shadow.AddComponent<FollowScript>();
        gc.shadow = shadow;
        if (layout.IsTrailer)
        {
            var trailerShadow = Shapes.Visual(null, "Trailer Shadow", Shapes.BoxMesh(new Vector3(1f, 1f, 1f)), Palette.Shadow, layout.Spawn.Ahead(-5).Position + new Vector3(0, 0.03f, 0));
            trailerShadow.Tag = "trailerShadow";
            trailerShadow.Transform.LocalScale = new Vector3(1.9f, 0.000001f, 2.6f);
            if (trailerShadow.GetComponent<MeshRenderer>() is { } tr) tr.CastShadows = false;
            trailerShadow.AddComponent<FollowScript>();
            gc.trailerShadow = trailerShadow;
        }

        camObj.AddComponent<CameraShake>().scoreDeduction = CarLevelUi.Build(gc, layout, cameras, lastLevel, out var hud);
        if (!freeRoam) LevelDialogs.RideKeeping(gc, autopilot);
        ctx.ReportProgress(0.6f);

        var points = new GameObject("Reset Points");
        int n = 0;
        foreach (var p in layout.ResetPoints) Shapes.Empty(points.Transform, $"Reset Point {++n}", p + new Vector3(0, 0.3f, 0), layout.HeadingAlongRoute(p));
        foreach (var v in layout.ResetVolumes)
            Shapes.Trigger(null, v.Name, v.Centre, v.Size).AddComponent<CarResetVolume>().resetPoints = points.Transform;
        var bounds = points.AddComponent<CarWorldBounds>();
        bounds.Min = CityMap.WorldMin;
        bounds.Max = CityMap.WorldMax;
        bounds.resetPoints = points.Transform;

        LevelProps.HarbourWater().AddComponent<CarWater>().controller = gc;

        if (freeRoam)
        {
            // Nothing to park in: the run lasts as long as the clock.
            gc.fences = QuayFences();
            LevelTraffic.Build(ctx.Runtime, layout, loops: 4);
            CityAgents.Build(CityAgents.TownStops, CityAgents.TownRounds);
            MapView.Build(camObj.GetComponent<Camera>()!);
        }
        else
        {
            var bay = BuildBay(layout, gc);
            if (layout.IsTrailer) LevelEvents.DepotTransporter(layout);
            if (layout.BuildIndex == LevelEvents.TerraceLevel) LevelEvents.RampCamera(cameras, layout);
            Guidance.Build(bay, camObj.Transform, hud, minimap: layout.IsParking);
            var size = layout.Destination.Size;
            RideFeedback.Build(controllerObj, hud, bay.GetComponent<ParkingDestination>(), new Vector2(MathF.Max(size.X, 3.2f), MathF.Max(size.Y, 6.2f)), watchResets: false);
            LevelTraffic.Build(ctx.Runtime, layout);
        }

        if (autopilot)
        {
            var driver = controllerObj.AddComponent<CarAutopilot>();
            driver.Route = layout.Route;
            driver.Goal = layout.Destination.Bay.Position;
            driver.BackIn = layout.BacksIn;
        }
        ctx.ReportProgress(0.9f);
    }

    /// <summary>Free roam's own fences: the open quay on both sides of the pier, which a car would otherwise
    /// drive straight off. Like the city's harbour fences they end the run in mode 1.</summary>
    private static GameObject QuayFences()
    {
        var root = new GameObject("Fences");
        var batch = new Batch(root.Transform);
        float z = CityMap.QuayEdgeZ + 2;
        EnvironmentBuilder.Fence(root.Transform, batch, new Vector3(-60, 0, z), new Vector3(-8, 0, z), gapAt: float.NaN, gap: 0);
        EnvironmentBuilder.Fence(root.Transform, batch, new Vector3(8, 0, z), new Vector3(60, 0, z), gapAt: float.NaN, gap: 0);
        batch.Emit(root.Transform, "Fence Rails");
        return root;
    }

    /// <summary>A bay the size of a car at the layout's destination (the long trailer bay stays long).</summary>
    private static Transform BuildBay(LevelLayout layout, BackupGameControllerScript gc)
    {
        var d = layout.Destination;
        var size = new Vector2(MathF.Max(d.Size.X, 3.2f), MathF.Max(d.Size.Y, 6.2f));
        var go = LevelProps.Bay(d, size, clips.Value.Park, out _);
        gc.DestinationPoint = go.Transform;
        var sign = LevelProps.ParkingSign(go.Transform, 3.4f);
        var cube = Shapes.Box(go.Transform, "Marker", new Vector3(0, 5f, 0), new Vector3(0.8f, 0.8f, 0.8f), Palette.GoalGlow, solid: false);

        var dest = go.AddComponent<CarParkingDestination>();
        dest.parkingSign = sign;
        dest.reverseParking = d.FacingRequired;
        dest.upDownCubes = [cube, LevelProps.Beacon(go.Transform)];
        dest.desiredTag = layout.DesiredTag;
        dest.controller = gc;
        return go.Transform;
    }
}
