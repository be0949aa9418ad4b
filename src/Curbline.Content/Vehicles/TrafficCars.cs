/*
 * Builds template objects for computer-driven cars and keeps one set per game runtime. Callers go
 * through For, which returns the stored set or runs the private constructor under a lock. The
 * constructor passes each CarSpec to Build, which assembles the rigid body, collider, painted
 * boxes, wheels, sound and driving script from the same few measurements. Traffic and opponent
 * cars share that path and part ways only in tag, volume and the traffic-only sight point, stop
 * script, looping route and layer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>What a computer-driven car is built from: body size, mass, paint and drivetrain.</summary>
public sealed record CarSpec(string Name, Vector3 BodySize, float CabinLength, float Mass, Material Paint,
    float EngineTorque, float[] GearRatio, float MinRpm, float MaxRpm, float Steering);

/// <summary>The computer-driven car templates of one runtime, built once on first use: the traffic cars
/// (on the "Traffic" layer, with the obstacle stop and anti-roll bars) and the race opponent (tagged "AI").</summary>
public sealed class TrafficSet
{
    public const string OpponentTag = "AI";
    public const string SightPoint = "Sight Point";

    /// <summary>
    /// Keys are held weakly, so a set can be collected together with its runtime and does not keep
    /// it alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameRuntime, TrafficSet> sets = new();
    /// <summary>
    /// Covers the lookup and the build together, so two threads asking for the same runtime cannot
    /// each build a set.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Shared by the templates of all runtimes and synthesised when the first template is built.
    /// </summary>
    private static readonly Lazy<AudioClip> engine = new(() => ClipSynth.EngineLoop(26f));

    // Gentle drivetrains: traffic settles at town speeds (30 to 45 km/h) on the grid's straights.
    public static readonly CarSpec[] TrafficSpecs =
    [
        new("Sedan", new Vector3(1.8f, 0.75f, 4.2f), 2.2f, 1100f, Palette.CarPaints[1], 210f, [1.6f, 1.25f], 150f, 400f, 22f),
        new("Hatchback", new Vector3(1.7f, 0.8f, 3.7f), 2.0f, 950f, Palette.CarPaints[0], 190f, [1.6f, 1.25f], 150f, 400f, 22f),
        new("Taxi", new Vector3(1.8f, 0.75f, 4.3f), 2.2f, 1150f, Palette.CarPaints[4], 220f, [1.6f, 1.25f], 150f, 400f, 22f),
        new("Van", new Vector3(1.9f, 1.3f, 4.6f), 3.4f, 1500f, Palette.CarPaints[2], 300f, [1.6f, 1.25f], 150f, 400f, 20f),
    ];

    public static readonly CarSpec OpponentSpec =
        new("Opponent", new Vector3(1.8f, 0.6f, 4.3f), 1.8f, 1050f, Palette.CarPaints[5], 300f, [1.3f, 1.0f, 0.85f], 200f, 550f, 18f);

    private TrafficSet(GameRuntime rt)
    {
        // The scope stays open until the constructor returns, so the traffic and opponent
        // templates are both built inside it.
        using var _ = rt.BuildInto(rt.TemplateScene);
        Traffic = TrafficSpecs.Select(s => Build(s, traffic: true)).ToArray();
        Opponent = Build(OpponentSpec, traffic: false);
    }

    /// <summary>Traffic car templates, in <see cref="TrafficSpecs"/> order.</summary>
    public GameObject[] Traffic { get; }

    /// <summary>The race opponent's template; a level sets its waypoint container before copying it.</summary>
    public GameObject Opponent { get; }

    public static TrafficSet For(GameRuntime rt)
    {
        lock (gate)
        {
            if (!sets.TryGetValue(rt, out var set))
            {
                set = new TrafficSet(rt);
                // Stored only after the constructor has returned: a build that throws leaves no
                // entry, and the next call tries again.
                sets.Add(rt, set);
            }
            return set;
        }
    }

    private static GameObject Build(CarSpec design, bool traffic)
    {
        var root = GameObject.CreateTemplate(design.Name);
        // Traffic cars keep the template's own tag; only the opponent can be found by OpponentTag.
        if (!traffic) root.Tag = OpponentTag;
        var t = root.Transform;
        const float radius = 0.34f, travel = 0.2f;
        // Wheel positions follow from the body size. The Sedan, 1.8 wide and 4.2 long, gets wheels
        // 0.75 either side of the middle and axles 1.35 ahead of and behind it.
        float halfTrack = design.BodySize.X / 2 - 0.15f;
        float axle = design.BodySize.Z / 2 - 0.75f;
        // Height of the body's underside, 0.39: just above the tyre radius. Hull, cabin, lamps,
        // centre of mass and sight point are all measured from it.
        float floor = radius + 0.05f;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = design.Mass;
        rb.AngularDrag = 0.3f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var hull = root.AddComponent<BoxCollider>();
        // The collider spans the lower body only, from 0.39 to 1.14 on the Sedan. The drawn boxes
        // are made with solid false, so this hull is what stands for the body in collisions.
        hull.Center = new Vector3(0, floor + design.BodySize.Y / 2, 0);
        hull.Size = design.BodySize;

        // Body: a lower box with a cabin on top, windows and lamps painted on.
        Shapes.Box(t, "Body", hull.Center, design.BodySize, design.Paint, solid: false);
        // Bodies taller than 1, here just the Van at 1.3, get a slightly lower cabin set further
        // back. Adding half the cabin height rests it on the body: for the Sedan the centre is
        // 0.39 + 0.75 + 0.3 = 1.44.
        float cabinH = design.BodySize.Y > 1f ? 0.55f : 0.6f;
        var cabinAt = new Vector3(0, floor + design.BodySize.Y + cabinH / 2, design.BodySize.Y > 1f ? -0.3f : -0.2f);
        Shapes.Box(t, "Cabin", cabinAt, new Vector3(design.BodySize.X - 0.2f, cabinH, design.CabinLength), design.Paint, solid: false);
        // Wider than the cabin by 0.04 but lower and shorter, so the glass stands out 0.02 on each
        // side and stays hidden inside the cabin at front, back and top.
        Shapes.Box(t, "Windows", cabinAt, new Vector3(design.BodySize.X - 0.16f, cabinH - 0.15f, design.CabinLength - 0.25f), Palette.Glass, solid: false);
        if (design.Name == "Taxi")
            Shapes.Box(t, "Taxi Sign", cabinAt + new Vector3(0, cabinH / 2 + 0.1f, 0), new Vector3(0.6f, 0.18f, 0.25f), Palette.LampGlow, solid: false);
        foreach (var s in new[] { -1f, 1f })
        {
            Shapes.Box(t, "Headlamp", new Vector3(s * (design.BodySize.X / 2 - 0.3f), floor + design.BodySize.Y * 0.6f, design.BodySize.Z / 2 + 0.01f), new Vector3(0.35f, 0.15f, 0.04f), Palette.LampGlow, solid: false);
            Shapes.Box(t, "Tail lamp", new Vector3(s * (design.BodySize.X / 2 - 0.3f), floor + design.BodySize.Y * 0.6f, -design.BodySize.Z / 2 - 0.01f), new Vector3(0.35f, 0.15f, 0.04f), Palette.CarPaints[0], solid: false);
        }

        WheelCollider Wheel(string name, float x, float z)
        {
            // The physics wheel hangs half the suspension travel above the tyre's centre, at 0.44
            // against 0.34. Change radius or travel and both heights follow.
            var go = Shapes.Empty(t, name, new Vector3(x, radius + travel * 0.5f, z));
            var w = go.AddComponent<WheelCollider>();
            w.Radius = radius;
            w.SuspensionDistance = travel;
            // Spring and damper grow with mass, so heavy and light cars ride alike: 33000 and 3300
            // for the 1100 Sedan, 45000 and 4500 for the 1500 Van.
            w.Spring = design.Mass * 30f;
            w.Damper = design.Mass * 3f;
            w.Mass = 15f;
            // The tyre turns, steers and rides the suspension with its physics wheel.
            var tyre = Shapes.Empty(t, name + " Tyre", new Vector3(x, radius, z));
            Shapes.Visual(tyre.Transform, "Tyre", Shapes.CylinderMesh(radius, 0.22f, 14), Palette.Rubber, Vector3.Zero, Vec.Euler(0, 0, 90));
            tyre.AddComponent<WheelAlignScript>().CorrespondingCollider = w;
            return w;
        }
        var fl = Wheel("Wheel FL", -halfTrack, axle);
        var fr = Wheel("Wheel FR", halfTrack, axle);
        var rl = Wheel("Wheel RL", -halfTrack, -axle);
        var rr = Wheel("Wheel RR", halfTrack, -axle);

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = engine.Value;
        audio.Loop = true;
        audio.PlayOnAwake = true;
        audio.SpatialBlend = 1f;
        audio.MinDistance = 4f;
        audio.MaxDistance = 60f;
        audio.Volume = traffic ? 0.35f : 0.6f;

        var ai = root.AddComponent<AICar_Script>();
        ai.FrontLeftWheel = fl;
        ai.FrontRightWheel = fr;
        ai.RearLeftWheel = rl;
        ai.RearRightWheel = rr;
        // At 0.49 this lies well below the hull's middle, 0.765 on the Sedan, which helps the car
        // resist tipping over.
        ai.vehicleCenterOfMass = floor + 0.1f;
        ai.steeringSharpness = design.Steering;
        ai.GearRatio = design.GearRatio;
        ai.EngineTorque = design.EngineTorque;
        ai.MinEngineRPM = design.MinRpm;
        ai.MaxEngineRPM = design.MaxRpm;

        // One bar per axle, so each must pair the left and right wheel of the same axle. Its
        // strength also scales with mass, 6600 for the Sedan.
        foreach (var (l, r) in new[] { (fl, fr), (rl, rr) })
        {
            var bar = root.AddComponent<Antiroll_Bar>();
            bar.WheelL = l;
            bar.WheelR = r;
            bar.AntiRoll = design.Mass * 6f;
        }

        if (traffic)
        {
            // Looks ahead from just past the front bumper, at bumper height.
            var eye = Shapes.Empty(t, SightPoint, new Vector3(0, floor + 0.3f, design.BodySize.Z / 2 + 0.3f));
            root.AddComponent<carStopScript>().raycastPoint = eye.Transform;
            ai.loop = true;
            // Must come after every part has been added, since SetLayer reaches only the children
            // that exist when it runs.
            SetLayer(t, CityLayers.Traffic);
        }
        return root;
    }

    /// <summary>
    /// Sets the object itself, then recurses through its children, so nested parts such as the tyre
    /// meshes are covered too.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
