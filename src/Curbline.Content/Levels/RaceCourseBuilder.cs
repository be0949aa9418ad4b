using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.Ui;

namespace Curbline.Content;

/// <summary>Builds a race level's course: the finish line with its result banners, the opponent on its own
/// route (held on the grid until the rider has chosen the controls) and the pull-up spot past the line.</summary>
internal static class RaceCourseBuilder
{
    public const string FinishName = "Finish Line";
    public const string OpponentTag = "Opponent";
    public const string OpponentMarker = "Race Entry";

    private static readonly Material LampOff = new(Color.FromBytes(40, 30, 30), null, "StartLampOff");
    private static readonly Material LampRed = new(Color.FromBytes(255, 40, 30), null, "StartLampRed") { Unlit = true };
    private static readonly Material LampGreen = new(Color.FromBytes(60, 255, 90), null, "StartLampGreen") { Unlit = true };
    private static readonly Material Banner = new(Color.FromBytes(30, 30, 36), null, "FinishBanner");

    public static void Build(GameRuntime rt, LevelLayout layout, RaceCourse race, GameControllerScript gc)
    {
        var finish = BuildFinish(race);
        gc.DestinationPoint = finish.Transform;
        var results = finish.GetComponent<raceResults>()!;
        BuildBanners(results);
        if (gc.winningText.IsAlive() && gc.winningText.GetComponent<UIText>() is { } won) won.Text = "RACE WON!";

        var car = LevelOpponent.Build(rt, race.OpponentRoute, loop: false, engineTorque: race.OpponentTorque, brakeLength: race.OpponentBrakeLength, brakingPower: race.OpponentBraking);
        car.GameObject.Name = "Opponent";
        // The car keeps the tag brake zones look for; the finish line knows the racer by a tagged shape of
        // the same body.
        var hull = car.GetComponent<BoxCollider>()!;
        var marker = Shapes.Empty(car.Transform, OpponentMarker, hull.Center);
        marker.Tag = OpponentTag;
        var shape = marker.AddComponent<BoxCollider>();
        shape.Size = hull.Size * 0.5f;
        // The corners' brake zones cut the engine; the pace keeper holds the corner speed in them and hands
        // the race torque back after each.
        var routeRoot = car.waypointContainer?.Transform.Parent;
        var zones = routeRoot is null ? [] : routeRoot.GetComponentsInChildren<BrakeZone>();
        foreach (var zone in zones) zone.enginePower = 0f;
        car.Enabled = false;
        var pace = gc.GameObject.AddComponent<RaceOpponent>();
        pace.Opponent = car;
        pace.Controller = gc;
        pace.RaceTorque = race.OpponentTorque;
        pace.Braking = race.OpponentBraking;
        pace.CornerSpeed = race.OpponentCornerSpeed;
        pace.BrakeZones = zones.Select(z => z.GetComponent<BoxCollider>()!).ToArray();

        // The rival's brake lights flash as it brakes into each sharp corner.
        var brakeLights = BrakeLights(car);
        foreach (var zone in zones) zone.GameObject.AddComponent<OpponentAnimationTrigger>().brakeLight = brakeLights;

        // Racers rub wheels with the rival: it takes a harder knock than in town to throw the rider off.
        var options = gc.GameObject.AddComponent<RaceOptions>();
        options._controller = gc;
        options.ChangedCrashSpeed = RaceCrashSpeed;

        var lights = BuildStartLights(layout, race, gc);
        pace.Lights = lights;
        BuildStandings(layout, race, gc, lights, car.Transform);
    }

    /// <summary>The bike speed, km/h, above which a knock throws the rider off in a race.</summary>
    public const float RaceCrashSpeed = 75f;

    /// <summary>Two bright lamps over the rival's tail lamps, off until it brakes.</summary>
    private static GameObject[] BrakeLights(AICar_Script car)
    {
        var size = TrafficSet.OpponentSpec.BodySize;
        var lamps = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var lamp = Shapes.Box(car.Transform, "Brake Light", new Vector3(side * (size.X / 2 - 0.3f), 0.39f + size.Y * 0.6f, -size.Z / 2 - 0.03f), new Vector3(0.4f, 0.2f, 0.04f), Palette.BrakeGlow, solid: false);
            lamp.SetActive(false);
            lamps[i] = lamp;
        }
        return lamps;
    }

    /// <summary>A gantry over both lanes a little ahead of the grid with three lamps, and the big count in the
    /// middle of the driving display.</summary>
    private static RaceStartLights BuildStartLights(LevelLayout layout, RaceCourse race, GameControllerScript gc)
    {
        // Over both lanes: the rival's starts three metres left of the rider's lane's centre line.
        var at = layout.Spawn.Ahead(16f, -3f);
        var gantry = Shapes.Empty(null, "Start Lights", at.Position, at.Heading);
        const float span = 15f;
        foreach (var side in new[] { -1f, 1f })
            Shapes.Post(gantry.Transform, "Gantry post", new Vector3(side * span / 2, 0, 0), 0.2f, 6.5f, Palette.Metal);
        Shapes.Box(gantry.Transform, "Gantry beam", new Vector3(0, 6.2f, 0), new Vector3(span, 0.4f, 0.4f), Palette.Metal, solid: false);
        Shapes.Box(gantry.Transform, "Lamp board", new Vector3(0, 5f, 0), new Vector3(4.4f, 1.6f, 0.3f), Palette.CameraBody, solid: false);
        var lamps = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var lamp = Shapes.Visual(gantry.Transform, $"Lamp {i + 1}", Shapes.SphereMesh(0.55f), LampOff, new Vector3((i - 1) * 1.4f, 5f, -0.3f));
            lamps.Add(lamp.GetComponent<MeshRenderer>()!);
        }

        // Between the lamps and the rider's helmet, covering neither.
        var count = Text(gc.gameplayDialogue!.Transform, "Start Count", "", Centre, V(0, -20), V(360, 110), 96, TextAlign.MiddleCenter, Bad);
        count.Enabled = false;
        var lights = gc.GameObject.AddComponent<RaceStartLights>();
        lights.Controller = gc;
        lights.Lamps = lamps.ToArray();
        lights.Count = count;
        lights.Off = LampOff;
        lights.Red = LampRed;
        lights.Go = LampGreen;
        return lights;
    }

    /// <summary>Position and gap to the rival, shown from the green light on.</summary>
    private static void BuildStandings(LevelLayout layout, RaceCourse race, GameControllerScript gc, RaceStartLights lights, Transform rival)
    {
        // Top right, under the pause button and the compass: clear of the distance to go and of the result banners in the middle.
        var panel = Panel(gc.gameplayDialogue!.Transform, "Race Standings", TopRight, V(-200, 190), V(380, 52), PanelBg, blocksClicks: false);
        var position = Text(panel.Transform, "Race Position", "1st", Left, V(60, 0), V(110, 48), 34, TextAlign.MiddleCenter, Good);
        Text(panel.Transform, "Gap Label", "GAP TO RIVAL", Centre, V(10, 0), V(130, 24), 14, TextAlign.MiddleCenter, Dim);
        var gap = Text(panel.Transform, "Race Gap", "+0.0 s", Right, V(-65, 0), V(120, 44), 28, TextAlign.MiddleCenter, Ink);
        var standings = gc.GameObject.AddComponent<RaceStandings>();
        standings.Controller = gc;
        standings.Lights = lights;
        standings.Rival = rival;
        standings.Route = layout.Route;
        standings.Finish = race.Finish.Position;
        standings.Results = gc.DestinationPoint!.GetComponent<raceResults>();
        standings.Panel = panel.GameObject;
        standings.Position = position;
        standings.Gap = gap;
        panel.GameObject.SetActive(false);
    }

    private static GameObject BuildFinish(RaceCourse race)
    {
        var go = Shapes.Empty(null, FinishName, race.Finish.Position, race.Finish.Heading);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 2f, 0);
        volume.Size = new Vector3(race.FinishWidth, 4f, 3f);
        go.AddComponent<raceResults>();

        // A chequered line and a gantry with the word over the road.
        Shapes.Decal(go.Transform, "Chequers", Vector3.Zero, new Vector2(race.FinishWidth, 1.6f), Palette.Finish, lift: 0.03f);
        float half = race.FinishWidth / 2 + 0.5f;
        foreach (var s in new[] { -1f, 1f })
            Shapes.Post(go.Transform, "Gantry post", new Vector3(s * half, 0, 0), 0.2f, 6.5f, Palette.Metal);
        Shapes.Box(go.Transform, "Banner", new Vector3(0, 6f, 0), new Vector3(race.FinishWidth + 1.4f, 1.2f, 0.2f), Banner, solid: false);
        Shapes.Box(go.Transform, "Banner chequers", new Vector3(0, 5.3f, 0), new Vector3(race.FinishWidth + 1.4f, 0.25f, 0.22f), Palette.Finish, solid: false);
        var word = Shapes.Empty(go.Transform, "Word", new Vector3(0, 6f, -0.12f), 180).AddComponent<TextMesh>();
        word.Text = "FINISH";
        word.CharacterSize = 0.8f;
        word.Color = Color.White;
        return go;
    }

    /// <summary>The win and loss banners over the driving display, hidden until the race is decided.</summary>
    private static void BuildBanners(raceResults results)
    {
        var canvas = Canvas(null, "Race UI", 11);
        // Under the standings panel, whose row they would otherwise cross; the arrow they cover is gone by then.
        var won = Text(canvas.Transform, "Race Won", "FIRST PAST THE LINE!", Centre, V(0, -95), V(900, 90), 64, TextAlign.MiddleCenter, Good);
        var lost = Text(canvas.Transform, "Race Lost", "THE RIVAL WON THE RACE", Centre, V(0, -95), V(900, 90), 60, TextAlign.MiddleCenter, Bad);
        results.WiningText = won;
        results.FailureText = lost;
        results.WiningTextAnim = FadeIn(won);
        results.FailureTextAnim = FadeIn(lost);
        won.Enabled = false;
        lost.Enabled = false;
    }

    private static TweenAnimation FadeIn(UIText text)
    {
        var fade = text.GameObject.AddComponent<TweenAnimation>();
        fade.Kind = TweenKind.Fade;
        fade.From = Vector3.Zero;
        fade.To = new Vector3(1, 0, 0);
        fade.Duration = 0.4f;
        return fade;
    }
}

/// <summary>Holds the race opponent on the grid while the rider chooses the controls and the start lights
/// count down, and lets it go on green, so both start together. In the brake zones before the corners it holds the car at
/// <see cref="CornerSpeed"/> (a zone alone only brakes, whatever the speed); after a zone it rolls the race
/// torque back on over <see cref="TorqueRamp"/> seconds, as the car is still turning.</summary>
public sealed class RaceOpponent : Behaviour
{
    public AICar_Script? Opponent;
    public GameControllerScript? Controller;
    public float RaceTorque = 300f;
    public BoxCollider[] BrakeZones = [];
    /// <summary>The start lights the car waits for (none: it starts with the ride).</summary>
    public RaceStartLights? Lights;
    /// <summary>Speed through the corners, km/h.</summary>
    public float CornerSpeed = 42f;
    /// <summary>Brake torque used to get down to the corner speed.</summary>
    public float Braking = 650f;
    /// <summary>Seconds over which the torque comes back after a brake zone.</summary>
    public float TorqueRamp = 4f;

    private Rigidbody? body;
    private bool wasInZone;
    private bool ramping;

    /// <summary>True once the opponent has been let go.</summary>
    public bool Started { get; private set; }

    protected override void Update()
    {
        if (!Opponent.IsAlive() || !Controller.IsAlive()) return;
        if (!Started)
        {
            if (Controller.currentState != GameState.isGamePlay || (Lights.IsAlive() && !Lights!.Green)) return;
            Started = true;
            Opponent.Enabled = true;
            body = Opponent.GetComponent<Rigidbody>();
            return;
        }
        if (Time.DeltaTime <= 0f) return;
        var at = Opponent.Transform.Position;
        bool inZone = InBrakeZone(at);
        if (inZone)
        {
            wasInZone = true;
            float kmh = body.IsAlive() ? body.Velocity.Length() * 3.6f : 0f;
            bool fast = kmh > CornerSpeed + 2f;
            Opponent.BrakePower = fast ? Braking : 0f;
            // The rear brakes alone pull up a fast car slowly: the front wheels brake too, through the drive.
            Opponent.EngineTorque = fast ? -RaceTorque * 0.5f : kmh < CornerSpeed ? RaceTorque * 0.35f : 0f;
            return;
        }
        if (wasInZone)
        {
            wasInZone = false;
            ramping = true;
        }
        Opponent.BrakePower = 0f;
        if (!ramping)
        {
            // A zone entered by someone else (the rider) wrote the car's brake and torque: undo it.
            Opponent.EngineTorque = RaceTorque;
            return;
        }
        Opponent.EngineTorque = MathF.Min(RaceTorque, MathF.Max(0f, Opponent.EngineTorque) + RaceTorque * Time.DeltaTime / TorqueRamp);
        if (Opponent.EngineTorque >= RaceTorque) ramping = false;
    }

    private bool InBrakeZone(Vector3 at)
    {
        foreach (var z in BrakeZones)
            if (z.IsAlive() && z.Bounds.Contains(at)) return true;
        return false;
    }
}
