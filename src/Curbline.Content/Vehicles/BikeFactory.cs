using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Names of the child objects of a bike template that code looks up.</summary>
public static class BikeParts
{
    public const string FrontWheelCollider = "Wheel_FWheelCollider";
    public const string RearWheelCollider = "Wheel_BWheelCollider";
    public const string Body = "Body";
    public const string Fork = "Fork";
    public const string Rider = "Rider";
    public const string EventPoint = "EventPoint";
    public const string ShadowFollowPoint = "ShadowFollowPoint";
    public const string CargoBox = "Cargo_Box";
    public const string TrailerShadowPoint = "TrailerShadowPoint";
    public const string TrailerTag = "Trailer";
    public const string PlayerTag = "Player";
}

/// <summary>Builds motorbikes from a <see cref="BikeSpec"/>: a level template (physics, controller, rider,
/// lights, dashboard and camera points, optionally a trailer) or a plain display model for the menu.</summary>
internal static class BikeFactory
{
    /// <summary>Height VespaFix lifts the scooter's wheel centres by (it sets their centre to this).</summary>
    private const float VespaRaise = 0.1f;

    private sealed record Look(Material Paint, Material Frame, Material Seat, Material Trim);

    /// <summary>The level template of a bike, outside every scene; <paramref name="freeRoam"/> gives the free-roam
    /// rider (no reset offer, its own crash count).</summary>
    public static GameObject BuildTemplate(BikeSpec design, Material paint, bool trailer, bool freeRoam = false)
    {
        var root = GameObject.CreateTemplate($"{design.Name}{(trailer ? " with trailer" : "")}{(freeRoam ? " (free roam)" : "")}");
        root.Tag = BikeParts.PlayerTag;
        root.Layer = CityLayers.Player;
        var t = root.Transform;
        float wb = design.Wheelbase;
        float rf = design.FrontRadius, rr = design.RearRadius;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = design.Mass;
        rb.CenterOfMass = new Vector3(0, 0.42f, 0);
        rb.Drag = 0.02f;
        rb.AngularDrag = 0.5f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate; // the chase camera follows it: no judder at the window's rate

        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, MathF.Max(rf, rr) + 0.28f, 0);
        hull.Size = new Vector3(0.42f, 0.5f, wb * 0.85f);

        var look = new Look(paint, Palette.MetalDark, Palette.Jacket, Palette.Chrome);
        var body = Shapes.Empty(t, BikeParts.Body, Vector3.Zero);
        BuildBody(body.Transform, design, look);

        // Steering head: the fork, bars and headlamp turn with it.
        var head = SteeringHead(design);
        var fork = Shapes.Empty(t, BikeParts.Fork, head);
        BuildFork(fork.Transform, design, look, head);

        // Physics wheels and their visuals.
        const float travel = 0.14f;
        // The scooter's VespaFix raises its wheel centres by this much when it starts: mount the wheels lower by
        // the same amount so it rides at the same height as the other bikes instead of sitting down on its hull.
        float mount = design.Style == BikeStyle.Scooter ? VespaRaise : 0f;
        var wf = Shapes.Empty(t, BikeParts.FrontWheelCollider, new Vector3(0, rf + travel * 0.5f - mount, wb / 2));
        var wr = Shapes.Empty(t, BikeParts.RearWheelCollider, new Vector3(0, rr + travel * 0.5f - mount, -wb / 2));
        foreach (var (go, r) in new[] { (wf, rf), (wr, rr) })
        {
            var w = go.AddComponent<WheelCollider>();
            w.Radius = r;
            w.SuspensionDistance = travel;
            w.Mass = 12f;
        }
        var frontWheel = Wheel(t, "Wheel_F", new Vector3(0, rf, wb / 2), rf, design.Style);
        var rearWheel = Wheel(t, "Wheel_B", new Vector3(0, rr, -wb / 2), rr, design.Style);

        var ctl = root.AddComponent<MotorbikeController>();
        ctl.mainBody = body.Transform;
        ctl.steeringPivot = fork.Transform;
        // The visible wheels follow the physics wheels through their own components, not the controller.
        var skid = WheelVisuals.SkidTemplate();
        WheelVisuals.Bind(frontWheel, wf, skid);
        WheelVisuals.Bind(rearWheel, wr, skid);
        ctl.BodyMass = design.Mass;
        ctl.CenterOfMassOffset = new Vector3(0, 0.42f, 0);
        ctl.TopSpeed = design.TopSpeed;
        ctl.EngineTorque = design.EngineTorque;
        ctl.MaxSteerAngle = design.MaxSteerAngle;
        if (design.Style == BikeStyle.Scooter) ctl.GearRatios = [2.6f, 1.7f, 1.25f, 1.0f];
        // The superbike's tall first gear would hold its full torque to 70 km/h: a touch of throttle out of a
        // slow corner then shoots it past the line. Shifting near the torque peak keeps part throttle gentle.
        if (design.Style == BikeStyle.Superbike) ctl.ShiftUpRpm = 6000f;

        // Points the game looks up.
        Shapes.Empty(t, BikeParts.ShadowFollowPoint, new Vector3(0, 0.03f, 0));
        var eventPoint = Shapes.Empty(t, BikeParts.EventPoint, new Vector3(0, rf + 0.35f, wb / 2 + rf + 0.12f));
        var views = Shapes.Empty(t, "Camera Views", Vector3.Zero).Transform;
        // Pulling a trailer, the chase view rises and stands back so that it looks over the cargo box at the bike.
        var view1 = Shapes.Empty(views, "View1", trailer ? new Vector3(0, 3.0f, -6.8f) : new Vector3(0, 2.1f, -5.2f));
        var view2 = Shapes.Empty(views, "View2", trailer ? new Vector3(0, 4.6f, -10.5f) : new Vector3(0, 4.2f, -9.5f));
        var (eye, look3) = CockpitView(design);
        var view3 = Shapes.Empty(views, "View3", eye);
        view3.Transform.LocalRotation = look3;

        var rider = BuildRider(body.Transform, design, fork.Transform, out var ik);

        root.AddComponent<BikeGUI>();
        root.AddComponent<CrashImpact>();
        root.AddComponent<collisionScript>();
        var lights = root.AddComponent<LightController>();
        BikeWiring.Lights(lights, fork.Transform, body.Transform, design);
        var cam = root.AddComponent<CameraSetPlayer>();
        cam.PlayerBiker = rider.Transform;
        cam.View1 = view1.Transform;
        cam.View2 = view2.Transform;
        cam.View3 = view3.Transform;
        BikeWiring.Dashboard(cam, fork.Transform);
        if (design.Style == BikeStyle.Scooter) root.AddComponent<VespaFix>();
        if (design.Style == BikeStyle.Superbike) BikeWiring.Nitro(root, body.Transform, design, view1.Transform);
        BikeWiring.Rider(rider, root.Transform, eventPoint.Transform, ik, levelRider: !freeRoam);

        if (trailer) BuildTrailer(t, design);
        return root;
    }

    /// <summary>A static model for the menu turntable: the same body, fork and wheels, no physics.</summary>
    public static GameObject BuildDisplayModel(Transform parent, BikeSpec design, Material paint)
    {
        var root = new GameObject(design.Name, parent);
        var look = new Look(paint, Palette.MetalDark, Palette.Jacket, Palette.Chrome);
        var body = Shapes.Empty(root.Transform, BikeParts.Body, Vector3.Zero);
        BuildBody(body.Transform, design, look);
        var head = SteeringHead(design);
        var fork = Shapes.Empty(root.Transform, BikeParts.Fork, head);
        BuildFork(fork.Transform, design, look, head);
        Wheel(root.Transform, "Wheel_F", new Vector3(0, design.FrontRadius, design.Wheelbase / 2), design.FrontRadius, design.Style);
        Wheel(root.Transform, "Wheel_B", new Vector3(0, design.RearRadius, -design.Wheelbase / 2), design.RearRadius, design.Style);
        return root;
    }

    // --- body shapes ---------------------------------------------------------------------------
    private static void BuildBody(Transform body, BikeSpec s, Look look)
    {
        float wb = s.Wheelbase;
        float axle = MathF.Max(s.FrontRadius, s.RearRadius);
        float seat = s.SeatHeight;
        var paint = look.Paint;
        switch (s.Style)
        {
            case BikeStyle.Scooter:
                // Step-through: floorboard, rear cowl under the seat, leg shield at the front.
                Shapes.Box(body, "Floorboard", new Vector3(0, 0.32f, 0.02f), new Vector3(0.36f, 0.08f, 0.62f), look.Frame, solid: false);
                Shapes.Box(body, "Rear cowl", new Vector3(0, 0.5f, -0.36f), new Vector3(0.46f, 0.38f, 0.66f), paint, solid: false);
                Shapes.Box(body, "Leg shield", new Vector3(0, 0.62f, 0.38f), new Vector3(0.44f, 0.62f, 0.1f), paint, solid: false);
                Shapes.Box(body, "Seat", new Vector3(0, seat - 0.06f, -0.3f), new Vector3(0.3f, 0.1f, 0.6f), look.Seat, solid: false);
                Shapes.Box(body, "Rack", new Vector3(0, seat - 0.02f, -0.68f), new Vector3(0.3f, 0.04f, 0.2f), look.Trim, solid: false);
                break;
            case BikeStyle.Cruiser:
                Shapes.Box(body, "Frame", new Vector3(0, axle + 0.1f, 0), new Vector3(0.12f, 0.12f, wb * 0.8f), look.Frame, solid: false);
                Shapes.Visual(body, "Tank", Shapes.SphereMesh(0.26f, 14), paint, new Vector3(0, seat + 0.02f, 0.28f));
                Shapes.Box(body, "Engine", new Vector3(0, axle + 0.12f, 0.1f), new Vector3(0.36f, 0.36f, 0.44f), look.Trim, solid: false);
                Shapes.Box(body, "Seat", new Vector3(0, seat - 0.05f, -0.22f), new Vector3(0.36f, 0.1f, 0.5f), look.Seat, solid: false);
                Shapes.Box(body, "Rear fender", new Vector3(0, s.RearRadius * 2 + 0.05f, -wb / 2 + 0.02f), new Vector3(0.26f, 0.06f, 0.7f), paint, solid: false);
                Shapes.Box(body, "Exhaust", new Vector3(0.22f, axle - 0.02f, -0.25f), new Vector3(0.09f, 0.09f, 0.95f), look.Trim, solid: false);
                Shapes.Box(body, "Saddlebag L", new Vector3(-0.26f, seat - 0.2f, -0.55f), new Vector3(0.14f, 0.3f, 0.45f), look.Seat, solid: false);
                Shapes.Box(body, "Saddlebag R", new Vector3(0.26f, seat - 0.2f, -0.55f), new Vector3(0.14f, 0.3f, 0.45f), look.Seat, solid: false);
                break;
            case BikeStyle.Dirt:
                Shapes.Box(body, "Frame", new Vector3(0, axle + 0.25f, 0.05f), new Vector3(0.1f, 0.1f, wb * 0.7f), look.Frame, solid: false);
                Shapes.Box(body, "Tank", new Vector3(0, seat - 0.02f, 0.22f), new Vector3(0.3f, 0.2f, 0.38f), paint, solid: false);
                Shapes.Box(body, "Side panel", new Vector3(0, seat - 0.12f, -0.22f), new Vector3(0.32f, 0.2f, 0.4f), paint, solid: false);
                Shapes.Box(body, "Seat", new Vector3(0, seat - 0.03f, -0.15f), new Vector3(0.24f, 0.08f, 0.8f), look.Seat, solid: false);
                Shapes.Box(body, "Engine", new Vector3(0, axle + 0.05f, 0.1f), new Vector3(0.26f, 0.3f, 0.34f), look.Frame, solid: false);
                Shapes.Box(body, "Rear fender", new Vector3(0, seat - 0.02f, -0.72f), new Vector3(0.2f, 0.04f, 0.5f), paint, solid: false);
                Shapes.Box(body, "Exhaust", new Vector3(0.17f, seat - 0.2f, -0.5f), new Vector3(0.08f, 0.08f, 0.5f), look.Trim, solid: false);
                break;
            case BikeStyle.Sport:
            case BikeStyle.Superbike:
                Shapes.Box(body, "Frame", new Vector3(0, axle + 0.22f, 0.05f), new Vector3(0.2f, 0.14f, wb * 0.62f), look.Frame, solid: false);
                Shapes.Box(body, "Fairing", new Vector3(0, axle + 0.22f, 0.32f), new Vector3(0.44f, 0.42f, 0.62f), paint, solid: false);
                Shapes.Box(body, "Belly pan", new Vector3(0, axle - 0.02f, 0.1f), new Vector3(0.34f, 0.16f, 0.6f), paint, solid: false);
                Shapes.Box(body, "Tank", new Vector3(0, seat + 0.02f, 0.12f), new Vector3(0.34f, 0.2f, 0.42f), paint, solid: false);
                Shapes.Box(body, "Seat", new Vector3(0, seat - 0.04f, -0.24f), new Vector3(0.28f, 0.08f, 0.4f), look.Seat, solid: false);
                Shapes.Box(body, "Tail", new Vector3(0, seat + 0.02f, -0.55f), new Vector3(0.24f, 0.14f, 0.36f), paint, solid: false);
                Shapes.Box(body, "Exhaust", new Vector3(0.14f, seat - 0.05f, -0.62f), new Vector3(0.1f, 0.1f, 0.32f), look.Trim, solid: false);
                Shapes.Box(body, "Tail light", new Vector3(0, seat + 0.03f, -0.74f), new Vector3(0.16f, 0.05f, 0.02f), Palette.Red, solid: false);
                if (s.Style == BikeStyle.Superbike)
                    Shapes.Box(body, "Stripe", new Vector3(0, seat + 0.125f, 0.05f), new Vector3(0.08f, 0.01f, 0.9f), Palette.LineWhite, solid: false);
                break;
            default:
                Shapes.Box(body, "Frame", new Vector3(0, axle + 0.2f, 0), new Vector3(0.1f, 0.12f, wb * 0.7f), look.Frame, solid: false);
                Shapes.Box(body, "Tank", new Vector3(0, seat + 0.02f, 0.2f), new Vector3(0.32f, 0.22f, 0.44f), paint, solid: false);
                Shapes.Box(body, "Engine", new Vector3(0, axle + 0.05f, 0.08f), new Vector3(0.28f, 0.3f, 0.36f), look.Trim, solid: false);
                Shapes.Box(body, "Seat", new Vector3(0, seat - 0.04f, -0.22f), new Vector3(0.28f, 0.09f, 0.56f), look.Seat, solid: false);
                Shapes.Box(body, "Side cover", new Vector3(0, seat - 0.16f, -0.2f), new Vector3(0.3f, 0.16f, 0.26f), paint, solid: false);
                Shapes.Box(body, "Rear fender", new Vector3(0, s.RearRadius * 2 + 0.04f, -wb / 2 + 0.05f), new Vector3(0.18f, 0.04f, 0.5f), paint, solid: false);
                Shapes.Box(body, "Exhaust", new Vector3(0.17f, axle - 0.05f, -0.3f), new Vector3(0.08f, 0.08f, 0.7f), look.Trim, solid: false);
                Shapes.Box(body, "Tail light", new Vector3(0, s.RearRadius * 2 + 0.1f, -wb / 2 - 0.2f), new Vector3(0.12f, 0.05f, 0.03f), Palette.Red, solid: false);
                break;
        }
        // Swing arm to the rear axle and foot pegs.
        Shapes.Box(body, "Swing arm", new Vector3(0, s.RearRadius + 0.04f, -wb / 4), new Vector3(0.2f, 0.05f, wb / 2), look.Frame, solid: false);
        Shapes.Box(body, "Peg bar", new Vector3(0, PegHeight(s), PegZ(s)), new Vector3(0.5f, 0.03f, 0.04f), look.Trim, solid: false);
    }

    private static float PegHeight(BikeSpec s) => s.Style == BikeStyle.Scooter ? 0.37f : s.SeatHeight - 0.46f;
    private static float PegZ(BikeSpec s) => s.Style switch
    {
        BikeStyle.Scooter => 0.12f,
        BikeStyle.Cruiser => 0.42f,
        BikeStyle.Sport or BikeStyle.Superbike => -0.08f,
        _ => 0.02f,
    };

    private static Vector3 GripLocal(BikeSpec s, float side) => s.Style switch
    {
        BikeStyle.Cruiser => new Vector3(side * 0.4f, 0.38f, -0.12f),
        BikeStyle.Sport or BikeStyle.Superbike => new Vector3(side * 0.3f, 0.12f, 0.0f),
        BikeStyle.Dirt => new Vector3(side * 0.38f, 0.3f, -0.02f),
        _ => new Vector3(side * 0.34f, 0.24f, -0.05f),
    };

    private static void BuildFork(Transform fork, BikeSpec s, Look look, Vector3 head)
    {
        // Fork legs from the steering head down to the front axle (the pivot sits above the axle).
        float legLength = head.Y - s.FrontRadius + 0.05f;
        var axle = new Vector3(0, s.FrontRadius - head.Y, s.Wheelbase / 2 - head.Z);
        foreach (var x in new[] { -0.09f, 0.09f })
        {
            var mid = new Vector3(x, axle.Y / 2, axle.Z / 2);
            var rot = Vec.LookRotation(Vector3.Normalize(new Vector3(0, axle.Y, axle.Z)), Vec.Forward);
            Shapes.Visual(fork, "Fork leg", Shapes.BoxMesh(new Vector3(0.05f, 0.05f, legLength)), look.Trim, mid, rot);
        }
        var l = GripLocal(s, -1);
        var r = GripLocal(s, 1);
        Shapes.Box(fork, "Handlebar", (l + r) / 2, new Vector3(MathF.Abs(r.X - l.X) + 0.06f, 0.035f, 0.035f), look.Trim, solid: false);
        Shapes.Box(fork, "Grip L", l, new Vector3(0.12f, 0.04f, 0.04f), Palette.Rubber, solid: false);
        Shapes.Box(fork, "Grip R", r, new Vector3(0.12f, 0.04f, 0.04f), Palette.Rubber, solid: false);
        Shapes.Box(fork, "Front fender", axle + new Vector3(0, s.FrontRadius + 0.06f, 0), new Vector3(0.16f, 0.04f, s.FrontRadius * 1.4f), look.Paint, solid: false);
        Shapes.Box(fork, "Instruments", new Vector3(0, 0.2f, 0.04f), new Vector3(0.2f, 0.1f, 0.06f), Palette.Rubber, solid: false);
    }

    private static GameObject Wheel(Transform parent, string name, Vector3 at, float radius, BikeStyle style)
    {
        var wheel = Shapes.Empty(parent, name, at);
        var axis = Vec.Euler(0, 0, 90);
        float width = style switch { BikeStyle.Cruiser or BikeStyle.Superbike => 0.2f, BikeStyle.Dirt => 0.12f, _ => 0.15f };
        Shapes.Visual(wheel.Transform, "Tyre", MeshBuilder.Cylinder(radius, width, 18), Palette.Rubber, Vector3.Zero, axis);
        Shapes.Visual(wheel.Transform, "Rim", MeshBuilder.Cylinder(radius * 0.72f, width + 0.01f, 14), Palette.Chrome, Vector3.Zero, axis);
        Shapes.Visual(wheel.Transform, "Hub", MeshBuilder.Cylinder(radius * 0.22f, width + 0.04f, 8), Palette.MetalDark, Vector3.Zero, axis);
        // A spoke bar makes the wheel's turning visible.
        Shapes.Box(wheel.Transform, "Spoke", Vector3.Zero, new Vector3(width + 0.02f, radius * 1.4f, 0.04f), Palette.MetalDark, solid: false);
        return wheel;
    }

    // --- rider ---------------------------------------------------------------------------------
    internal sealed record RiderTargets(Transform LeftHand, Transform RightHand, Transform LeftFoot, Transform RightFoot);

    private static Vector3 SeatPoint(BikeSpec s) => new(0, s.SeatHeight + 0.02f, s.Style == BikeStyle.Cruiser ? -0.25f : -0.2f);

    /// <summary>How far forward the rider's neck sits over the hips.</summary>
    private static float RiderLean(BikeSpec s) => s.Style is BikeStyle.Sport or BikeStyle.Superbike ? 0.26f : s.Style == BikeStyle.Cruiser ? -0.04f : 0.12f;

    private static Vector3 SteeringHead(BikeSpec s) => new(0, s.FrontRadius + 0.55f, s.Wheelbase / 2 - 0.18f);

    /// <summary>The helmet's centre in the bike's frame: seat, spine 0.1, neck, head bone 0.06, helmet 0.1 above it.</summary>
    internal static Vector3 HelmetCentre(BikeSpec s) => SeatPoint(s) + new Vector3(0, 0.1f + 0.5f + 0.06f + 0.1f, RiderLean(s));

    /// <summary>How far below the middle of the cockpit view the instruments appear, in degrees: low in the
    /// picture, yet above the on-screen speed panel.</summary>
    internal const float InstrumentsBelowCentre = 16f;

    /// <summary>The cockpit view point in the bike's frame: the rider's eyes (the camera does not draw the head
    /// from there), pitched down just enough that the instruments and bars sit in the lower part of the
    /// picture while the road ahead fills the rest.</summary>
    internal static (Vector3 Position, Quaternion Rotation) CockpitView(BikeSpec s)
    {
        var eye = HelmetCentre(s) + new Vector3(0, -0.06f, -0.1f);
        var d = SteeringHead(s) + BikeWiring.DashboardLocal - eye;
        float below = MathF.Atan2(-d.Y, d.Z) * Mathf.Rad2Deg;
        // Much past 18 degrees the road ahead would be squeezed into the top of the picture.
        float pitch = Math.Clamp(below - InstrumentsBelowCentre, 0f, 18f);
        return (eye, Vec.Euler(pitch, 0, 0));
    }

    internal const float HelmetRadius = 0.15f;

    /// <summary>A jointed rider seated on <paramref name="body"/> with IK targets on the grips and pegs.</summary>
    private static GameObject BuildRider(Transform body, BikeSpec s, Transform fork, out RiderTargets targets)
    {
        var seat = SeatPoint(s);
        var rider = Shapes.Empty(body, BikeParts.Rider, seat);
        rider.Layer = CityLayers.Ragdoll;

        var rig = rider.AddComponent<AnimatorRig>();
        var hips = Bone(rider.Transform, "Hips", Vector3.Zero);
        var spine = Bone(hips, "Spine", new Vector3(0, 0.1f, 0));
        var neck = new Vector3(0, 0.5f, RiderLean(s));
        var head = Bone(spine, "Head", neck + new Vector3(0, 0.06f, 0));
        Limb(spine, hips, rig, neck, seat, s, fork, body, out var lh, out var rh, out var lf, out var rf);
        rig.Hips = hips;
        rig.Spine = spine;
        rig.Head = head;

        // Shapes: torso, pelvis, helmet.
        Segment(spine, "Torso", Vector3.Zero, neck, 0.34f, 0.22f, Palette.Jacket);
        Shapes.Box(hips, "Pelvis", new Vector3(0, 0.02f, 0), new Vector3(0.32f, 0.16f, 0.24f), Palette.Denim, solid: false);
        Shapes.Visual(head, "Helmet", Shapes.SphereMesh(HelmetRadius, 12), Palette.Helmet, new Vector3(0, 0.1f, 0));
        Shapes.Box(head, "Visor", new Vector3(0, 0.1f, 0.12f), new Vector3(0.2f, 0.07f, 0.06f), Palette.Rubber, solid: false);

        // IK targets: grips turn with the bars, pegs are on the frame.
        var gl = Shapes.Empty(fork, "IK Grip L", GripLocal(s, -1)).Transform;
        var gr = Shapes.Empty(fork, "IK Grip R", GripLocal(s, 1)).Transform;
        var pl = Shapes.Empty(body, "IK Peg L", new Vector3(-0.2f, PegHeight(s) + 0.04f, PegZ(s))).Transform;
        var pr = Shapes.Empty(body, "IK Peg R", new Vector3(0.2f, PegHeight(s) + 0.04f, PegZ(s))).Transform;
        _ = (lh, rh, lf, rf);
        targets = new RiderTargets(gl, gr, pl, pr);

        // Thrown off as one body; the rider component switches the collider off while seated.
        var rb = rider.AddComponent<Rigidbody>();
        rb.Mass = 75;
        rb.IsKinematic = true;
        var torso = rider.AddComponent<BoxCollider>();
        torso.Center = new Vector3(0, 0.3f, 0.05f);
        torso.Size = new Vector3(0.4f, 0.8f, 0.35f);

        rider.AddComponent<Animator>().Rig = rig;
        rider.AddComponent<RiderPose>();
        // The whole rider is on its layer, which the bike camera leaves out of the cockpit view it looks out of.
        foreach (var part in rider.GetComponentsInChildren<MeshRenderer>(true)) part.GameObject.Layer = CityLayers.Ragdoll;
        return rider;
    }

    private static void Limb(Transform spine, Transform hips, AnimatorRig rig, Vector3 neck, Vector3 seat, BikeSpec s, Transform fork, Transform body,
        out Transform leftHand, out Transform rightHand, out Transform leftFoot, out Transform rightFoot)
    {
        // Rest pose is built reaching roughly for the grips and pegs; IK pulls the ends exactly onto them.
        var forkHead = fork.LocalPosition;
        var shoulderY = neck.Y - 0.06f;
        Transform hand = null!, foot = null!;
        leftHand = rightHand = leftFoot = rightFoot = null!;
        foreach (var side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "Left" : "Right";
            var shoulder = new Vector3(side * 0.2f, shoulderY, neck.Z - 0.02f);
            // Grip in rider (spine) space.
            var grip = forkHead + GripLocal(s, side) - seat - new Vector3(0, 0.1f, 0);
            var elbow = (shoulder + grip) / 2 + new Vector3(side * 0.05f, -0.08f, -0.04f);
            var upper = Bone(spine, n + "UpperArm", shoulder);
            var lower = Bone(upper, n + "LowerArm", elbow - shoulder);
            hand = Bone(lower, n + "Hand", grip - elbow);
            Segment(upper, "Upper arm", Vector3.Zero, elbow - shoulder, 0.09f, 0.09f, Palette.Jacket);
            Segment(lower, "Forearm", Vector3.Zero, grip - elbow, 0.08f, 0.08f, Palette.Jacket);
            Shapes.Box(hand, "Glove", Vector3.Zero, new Vector3(0.07f, 0.06f, 0.1f), Palette.Rubber, solid: false);

            var hip = new Vector3(side * 0.11f, 0, 0);
            var peg = new Vector3(side * 0.2f, PegHeight(s) + 0.04f, PegZ(s)) - seat;
            var knee = new Vector3(side * 0.17f, MathF.Max(peg.Y * 0.35f, -0.1f) + 0.12f, MathF.Max(peg.Z, 0) + 0.36f);
            var thigh = Bone(hips, n + "UpperLeg", hip);
            var shin = Bone(thigh, n + "LowerLeg", knee - hip);
            foot = Bone(shin, n + "Foot", peg - knee);
            Segment(thigh, "Thigh", Vector3.Zero, knee - hip, 0.13f, 0.13f, Palette.Denim);
            Segment(shin, "Shin", Vector3.Zero, peg - knee, 0.1f, 0.1f, Palette.Denim);
            Shapes.Box(foot, "Boot", new Vector3(0, -0.02f, 0.06f), new Vector3(0.1f, 0.09f, 0.24f), Palette.Rubber, solid: false);

            if (side < 0)
            {
                rig.LeftUpperArm = upper; rig.LeftLowerArm = lower; rig.LeftHand = hand;
                rig.LeftUpperLeg = thigh; rig.LeftLowerLeg = shin; rig.LeftFoot = foot;
                leftHand = hand; leftFoot = foot;
            }
            else
            {
                rig.RightUpperArm = upper; rig.RightLowerArm = lower; rig.RightHand = hand;
                rig.RightUpperLeg = thigh; rig.RightLowerLeg = shin; rig.RightFoot = foot;
                rightHand = hand; rightFoot = foot;
            }
        }
        _ = body;
    }

    private static Transform Bone(Transform parent, string name, Vector3 local) => Shapes.Empty(parent, name, local).Transform;

    /// <summary>A box from <paramref name="a"/> to <paramref name="b"/> in the bone's space.</summary>
    private static void Segment(Transform bone, string name, Vector3 a, Vector3 b, float w, float d, Material m)
    {
        var v = b - a;
        float len = v.Length();
        if (len < 1e-3f) return;
        var rot = Vec.LookRotation(v / len, MathF.Abs(v.Y / len) > 0.95f ? Vec.Forward : Vec.Up);
        Shapes.Visual(bone, name, Shapes.BoxMesh(new Vector3(w, d, len)), m, (a + b) / 2, rot);
    }

    // --- trailer -------------------------------------------------------------------------------
    /// <summary>A one-wheeled cargo trailer hitched rigidly behind the rear wheel. Its box collider rides a
    /// little above the road so it never drags; the tag lets a destination ask for the trailer itself.</summary>
    private static void BuildTrailer(Transform bike, BikeSpec s)
    {
        float hitchZ = -s.Wheelbase / 2 - s.RearRadius - 0.15f;
        var cargo = Shapes.Empty(bike, BikeParts.CargoBox, new Vector3(0, 0, hitchZ - 1.1f));
        cargo.Tag = BikeParts.TrailerTag;
        cargo.AddComponent<carOnTransporter>();
        cargo.Layer = CityLayers.Player;
        var c = cargo.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 0.8f, 0);
        c.Size = new Vector3(0.9f, 0.7f, 1.4f);
        Shapes.Box(cargo.Transform, "Cargo box", new Vector3(0, 0.8f, 0), new Vector3(0.9f, 0.7f, 1.4f), Palette.Cargo, solid: false);
        Shapes.Box(cargo.Transform, "Lid", new Vector3(0, 1.17f, 0), new Vector3(0.94f, 0.04f, 1.44f), Palette.WoodDark, solid: false);
        Shapes.Box(cargo.Transform, "Drawbar", new Vector3(0, 0.55f, 0.95f), new Vector3(0.06f, 0.06f, 0.6f), Palette.MetalDark, solid: false);
        Shapes.Box(cargo.Transform, "Axle", new Vector3(0, 0.28f, 0), new Vector3(1.1f, 0.05f, 0.05f), Palette.MetalDark, solid: false);
        foreach (var x in new[] { -0.58f, 0.58f })
            Shapes.Visual(cargo.Transform, "Trailer wheel", MeshBuilder.Cylinder(0.26f, 0.1f, 14), Palette.Rubber, new Vector3(x, 0.27f, 0), Vec.Euler(0, 0, 90));
        Shapes.Box(cargo.Transform, "Reflector", new Vector3(0, 0.7f, -0.71f), new Vector3(0.5f, 0.06f, 0.02f), Palette.Red, solid: false);
        Shapes.Empty(cargo.Transform, BikeParts.TrailerShadowPoint, new Vector3(0, 0.03f, 0));
    }
}
