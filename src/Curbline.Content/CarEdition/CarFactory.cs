using System.Numerics;
using System.Runtime.CompilerServices;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Builds the car edition's player cars: the physics of <see cref="CarBuilder"/> with the car's
/// drivetrain, a box body with a cabin, lamps and wheels that turn with the physics wheels, the lights
/// and sounds component, the shadow follow point and the engine sound. Tagged "Player" on the "Player" layer.</summary>
public static class CarFactory
{
    public const string ShadowFollowPoint = "ShadowFollowPoint";

    private static readonly Lazy<Sounds> sounds = new(() => new Sounds());

    private sealed class Sounds
    {
        public readonly AudioClip Engine = ClipSynth.EngineLoop(30f);
        public readonly LightClips Lights = new(1.8f, 2.4f, 1.5f);
        public readonly AudioClip Nitro = ClipSynth.EngineLoop(62f);
    }

    public static GameObject BuildTemplate(PlayerCarSpec design, Material paint, bool trailer = false)
    {
        var root = GameObject.CreateTemplate($"{design.Name}{(trailer ? " with trailer" : "")}");
        root.Tag = BikeParts.PlayerTag;
        var car = CarBuilder.Build(root, design.Frame);
        root.GetComponent<Rigidbody>()!.Interpolation = RigidbodyInterpolation.Interpolate;
        car.EngineTorque = design.EngineTorque;
        car.TopSpeed = design.TopSpeed;
        car.GearRatios = (float[])design.Gears.Clone();
        car.DriveType = design.Drive;
        car.MaxSteerAngle = design.MaxSteer;

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = sounds.Value.Engine;
        engine.Loop = true;
        engine.PlayOnAwake = false;
        engine.Volume = 0.5f;
        car.EngineSound = engine;

        var frame = design.Frame;
        Body(root.Transform, design, paint, frame.Floor);
        foreach (var w in root.GetComponentsInChildren<WheelCollider>(true))
        {
            var tyre = Shapes.Visual(w.Transform, "Tyre", Shapes.CylinderMesh(frame.WheelRadius, 0.24f, 14), Palette.Rubber, Vector3.Zero, Vec.Euler(0, 0, 90));
            var spin = tyre.AddComponent<CarWheelVisual>();
            spin.wheel = w;
        }

        Nitro(root, design);
        root.AddComponent<CrashImpact>();
        root.AddComponent<collisionScript>();
        var lights = root.AddComponent<LightController>();
        Lights(lights, root.Transform, design, frame.Floor);
        Shapes.Empty(root.Transform, ShadowFollowPoint, new Vector3(0, 0.03f, 0));
        if (trailer)
        {
            Trailer(root.Transform, design);
            // The box stands taller than the car's roof right behind it: the chase camera rides back and up to see over it.
            var framing = root.AddComponent<ChaseFraming>();
            framing.ExtraDistance = 3.5f;
            framing.ExtraHeight = 2f;
        }
        SetLayer(root.Transform, CityLayers.Player);
        return root;
    }

    /// <summary>A box trailer on a drawbar behind the car, held rigidly like the bikes' trailer: its collider
    /// is part of the car's body and carries the tag the trailer bay looks for.</summary>
    private static void Trailer(Transform car, PlayerCarSpec design)
    {
        var size = design.BodySize;
        const float length = 2.4f, width = 1.7f, height = 1.2f, bar = 0.8f;
        var cargo = Shapes.Empty(car, BikeParts.CargoBox, new Vector3(0, 0, -size.Z / 2 - bar - length / 2));
        cargo.Tag = BikeParts.TrailerTag;
        cargo.AddComponent<carOnTransporter>();
        float floor = design.Frame.Floor;
        var c = cargo.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, floor + height / 2, 0);
        c.Size = new Vector3(width, height, length);
        Shapes.Box(cargo.Transform, "Cargo box", new Vector3(0, floor + height / 2, 0), new Vector3(width, height, length), Palette.Cargo, solid: false);
        Shapes.Box(cargo.Transform, "Lid", new Vector3(0, floor + height + 0.02f, 0), new Vector3(width + 0.04f, 0.04f, length + 0.04f), Palette.WoodDark, solid: false);
        Shapes.Box(cargo.Transform, "Drawbar", new Vector3(0, floor + 0.1f, length / 2 + bar / 2), new Vector3(0.08f, 0.08f, bar + 0.1f), Palette.MetalDark, solid: false);
        foreach (var x in new[] { -width / 2 - 0.1f, width / 2 + 0.1f })
            foreach (var z in new[] { -0.45f, 0.45f })
                Shapes.Visual(cargo.Transform, "Trailer wheel", Shapes.CylinderMesh(0.3f, 0.16f, 14), Palette.Rubber, new Vector3(x, 0.3f, z), Vec.Euler(0, 0, 90));
        Shapes.Box(cargo.Transform, "Reflector", new Vector3(0, floor + 0.4f, -length / 2 - 0.01f), new Vector3(0.9f, 0.08f, 0.02f), Palette.Red, solid: false);
        Shapes.Empty(cargo.Transform, BikeParts.TrailerShadowPoint, new Vector3(0, 0.03f, 0));
    }

    /// <summary>How far behind the car's origin the trailer's middle rides.</summary>
    public static float TrailerOffset(PlayerCarSpec design) => design.BodySize.Z / 2 + 0.8f + 1.2f;

    /// <summary>Acceleration the boost adds on the flat, m/s² (the engine alone gives a car about 3).</summary>
    public const float NitroAcceleration = 3.5f;

    /// <summary>The button nitro: a blue flame out of the exhaust while it boosts and a higher engine note;
    /// the level's boost button and charge bar are hooked to it when the car is spawned.</summary>
    private static void Nitro(GameObject root, PlayerCarSpec design)
    {
        var size = design.BodySize;
        float floor = design.Frame.Floor;
        var flame = Shapes.Empty(root.Transform, "Nitro Flame", new Vector3(size.X / 2 - 0.4f, floor + 0.18f, -size.Z / 2 - 0.35f));
        Shapes.Box(flame.Transform, "Core", Vector3.Zero, new Vector3(0.24f, 0.24f, 0.9f), Palette.NitroFlame, solid: false);
        Shapes.Box(flame.Transform, "Tip", new Vector3(0, 0, -0.65f), new Vector3(0.12f, 0.12f, 0.5f), Palette.LampGlow, solid: false);
        flame.SetActive(false);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = sounds.Value.Nitro;
        sound.Loop = true;
        sound.PlayOnAwake = false;
        sound.Volume = 0.6f;
        var nos = root.AddComponent<nossystem>();
        nos.Lnitro = flame;
        nos.aud = sound;
        nos.nitropower = design.Frame.Mass * NitroAcceleration;
        // About eight seconds from empty to full.
        nos.NosRegenarationRate = 0.3f;
    }

    /// <summary>A display model for the menu's turntable: the body and wheels only.</summary>
    public static GameObject BuildDisplayModel(Transform parent, PlayerCarSpec design, Material paint)
    {
        var root = Shapes.Empty(parent, design.Name, Vector3.Zero);
        var frame = design.Frame;
        Body(root.Transform, design, paint, frame.Floor);
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                Shapes.Visual(root.Transform, "Tyre", Shapes.CylinderMesh(frame.WheelRadius, 0.24f, 14), Palette.Rubber,
                    new Vector3(sx * frame.Track / 2, frame.WheelRadius, sz * frame.Wheelbase / 2), Vec.Euler(0, 0, 90));
        return root;
    }

    private static void Body(Transform t, PlayerCarSpec design, Material paint, float floor)
    {
        var size = design.BodySize;
        var centre = new Vector3(0, floor + size.Y / 2, 0);
        Shapes.Box(t, "Body", centre, size, paint, solid: false);
        float cabinH = 0.55f;
        var cabinAt = new Vector3(0, floor + size.Y + cabinH / 2, -0.2f);
        Shapes.Box(t, "Cabin", cabinAt, new Vector3(size.X - 0.2f, cabinH, design.CabinLength), paint, solid: false);
        Shapes.Box(t, "Windows", cabinAt, new Vector3(size.X - 0.16f, cabinH - 0.15f, design.CabinLength - 0.25f), Palette.Glass, solid: false);
        foreach (var s in new[] { -1f, 1f })
        {
            Shapes.Box(t, "Headlamp", new Vector3(s * (size.X / 2 - 0.3f), floor + size.Y * 0.6f, size.Z / 2 + 0.01f), new Vector3(0.35f, 0.15f, 0.04f), Palette.LampGlow, solid: false);
            Shapes.Box(t, "Tail lamp", new Vector3(s * (size.X / 2 - 0.3f), floor + size.Y * 0.6f, -size.Z / 2 - 0.01f), new Vector3(0.35f, 0.15f, 0.04f), Palette.Red, solid: false);
        }
    }

    private static void Lights(LightController lights, Transform t, PlayerCarSpec design, float floor)
    {
        var size = design.BodySize;
        Lamps.Wire(lights, sounds.Value.Lights, t, new Vector3(0, floor + size.Y * 0.6f, size.Z / 2 + 0.1f), 0.9f,
            new Vector3(-size.X / 2 + 0.08f, floor + size.Y * 0.6f, size.Z / 2 + 0.02f),
            new Vector3(size.X / 2 - 0.08f, floor + size.Y * 0.6f, size.Z / 2 + 0.02f), new Vector3(0.12f, 0.08f, 0.04f));
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

/// <summary>Turns a car's visible wheel with its physics wheel: steer and roll, and the suspension travel.</summary>
public sealed class CarWheelVisual : Behaviour
{
    public WheelCollider? wheel;

    protected override void LateUpdate()
    {
        if (!wheel.IsAlive()) return;
        wheel.GetWorldPose(out var pos, out var rot);
        Transform.SetPositionAndRotation(pos, rot * Vec.Euler(0, 0, 90));
    }
}

/// <summary>The car templates of one runtime, built once on first use, in catalogue order, and the
/// paintable material of each car shared by the menu's model and the template.</summary>
public sealed class CarSet
{
    private static readonly ConditionalWeakTable<GameRuntime, CarSet> sets = new();
    private static readonly object gate = new();

    private CarSet(GameRuntime rt)
    {
        using var _ = rt.BuildInto(rt.TemplateScene);
        Paints = CarCatalog.All.Select(c => new Material(c.Paint, null, c.Name + " paint")).ToArray();
        Templates = CarCatalog.All.Select(c => CarFactory.BuildTemplate(c, Paints[c.Index])).ToArray();
        WithTrailer = CarCatalog.All.Select(c => CarFactory.BuildTemplate(c, Paints[c.Index], trailer: true)).ToArray();
    }

    public Material[] Paints { get; }
    public GameObject[] Templates { get; }
    public GameObject[] WithTrailer { get; }

    /// <summary>A level's list, in catalogue order: the cars with trailers for a trailer level.</summary>
    public GameObject[] ForLevel(bool trailer) => (GameObject[])(trailer ? WithTrailer : Templates).Clone();

    public static CarSet For(GameRuntime rt)
    {
        lock (gate)
        {
            if (!sets.TryGetValue(rt, out var set))
            {
                set = new CarSet(rt);
                sets.Add(rt, set);
            }
            return set;
        }
    }
}
