/*
 * Builds a small test scene in code and puts a motorbike in it that can be ridden, crashed and
 * reset. Build lays out light, ground, ramp and boxes, then calls BuildBike and hands the
 * resulting transforms to the chase camera and the minimap. BuildBike assembles the object tree by
 * name and wires its wheels, fork and body into MotorbikeController, which does the driving. Its
 * rider is moved by StandInRider, which reads the controller's state in Update and places hands
 * and feet in OnAnimatorIK. The names given to child objects matter, because Build finds the rider
 * and the view points by them.
 */
using System.Numerics;

namespace Curbline.Platform;

/// <summary>A drivable test area: flat ground, a ramp, a few loose boxes, a lit sky, a bike with a stand-in
/// rider, its camera and a minimap. Keys in the sandbox: R puts the bike back upright, X crashes it (toggles).</summary>
public static class BikeSandbox
{
    public const string SceneName = "BikeSandbox";

    /// <summary>Where the ramp's slope starts (its low edge) and its size.</summary>
    public static readonly Vector3 RampPosition = new(0f, 0f, 40f);
    /// <summary>
    /// X is the width, Y the rise and Z the run: 1.6 up over 9 along is a slope of about 10
    /// degrees.
    /// </summary>
    public static readonly Vector3 RampSize = new(6f, 1.6f, 9f);

    /// <summary>
    /// The bike has to exist before the camera and the minimap, since both are given its transform.
    /// </summary>
    public static void Build(SceneBuildContext context)
    {
        _ = context;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Vec.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Shadows = true;

        var ground = new GameObject("Ground") { Layer = 10 };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        // Half the 1 m thickness below zero puts the top face at y = 0, level with the drawn plane
        // and the bike's root.
        box.Center = new Vector3(0f, -0.5f, 0f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(400f, 400f, 100f);
        gr.Material = new Material(Color.White, Texture2D.Checker(new Color(0.35f, 0.38f, 0.35f), new Color(0.42f, 0.45f, 0.42f)));

        var ramp = new GameObject("Ramp") { Layer = 10 };
        // Moves from the low edge to the middle of the wedge: (0, 0, 40) plus half the height and
        // half the length gives (0, 0.8, 44.5).
        ramp.Transform.Position = RampPosition + new Vector3(0f, RampSize.Y / 2f, RampSize.Z / 2f);
        var rampMesh = MeshBuilder.Wedge(RampSize);
        var rc = ramp.AddComponent<MeshCollider>();
        // Collides with the same triangles that are drawn, so the slope ridden is the slope seen.
        rc.SetGeometry(rampMesh.Vertices, rampMesh.Triangles);
        var rr = ramp.AddComponent<MeshRenderer>();
        rr.Mesh = rampMesh;
        rr.Material = new Material(new Color(0.8f, 0.55f, 0.2f));

        var crateMesh = MeshBuilder.Box(Vector3.One);
        var crateMat = new Material(new Color(0.55f, 0.4f, 0.25f));
        for (int i = 0; i < 6; i++)
        {
            var crate = new GameObject($"Box{i + 1}");
            // Alternates sides at z = 15, 27, 39 up to 75. At 8 m from the middle the boxes stay
            // clear of the ramp, which reaches 3 m to each side, and half their height rests them
            // on the ground.
            crate.Transform.Position = new Vector3(i % 2 == 0 ? -8f : 8f, 0.5f, 15f + 12f * i);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 15f;
            var mr = crate.AddComponent<MeshRenderer>();
            mr.Mesh = crateMesh;
            mr.Material = crateMat;
        }

        var bike = BuildBike(new Vector3(0f, 0f, 0f), Quaternion.Identity);
        bike.AddComponent<SandboxKeys>();

        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        var cam = camObj.AddComponent<MotorbikeCamera>();
        cam.Target = bike.Transform;
        cam.Rider = bike.Transform.FindDeep("Rider");
        // The order is the camera's view number: slot 2 is shown as the rigid onboard view, and
        // slot 0 also serves for looking back.
        cam.Views = new[] { bike.Transform.FindDeep("View1"), bike.Transform.FindDeep("View2"), bike.Transform.FindDeep("View3") };

        Minimap.Create(bike.Transform);
    }

    /// <summary>A motorbike with its controller, wheels, visuals, three camera view points and a stand-in rider
    /// (an <see cref="AnimatorRig"/> figure pinned to the grips and pegs). The root sits on the ground.</summary>
    public static GameObject BuildBike(Vector3 position, Quaternion rotation, bool withRider = true, string name = "Motorbike")
    {
        // Minimap looks for the tag "Player" by default when it has no target, and MotorbikeCamera
        // leaves layer 8 out of its wall mask.
        var root = new GameObject(name) { Tag = "Player", Layer = 8 };
        root.Transform.SetPositionAndRotation(position, rotation);
        var rb = root.AddComponent<Rigidbody>();
        // The controller sets the mass again from its own BodyMass when it wakes with
        // ConfigureBody on, so change both together.
        rb.Mass = 250f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0.75f, 0f);
        // Reaches from 0.55 to 0.95 m above the root, which leaves the wheels to carry the upright
        // bike.
        hull.Size = new Vector3(0.3f, 0.4f, 1.2f);

        var paint = new Material(new Color(0.8f, 0.1f, 0.1f));
        var dark = new Material(new Color(0.12f, 0.12f, 0.13f));
        var chrome = new Material(new Color(0.7f, 0.72f, 0.75f));

        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        Visual(body.Transform, "Tank", MeshBuilder.Box(new Vector3(0.32f, 0.3f, 0.7f)), paint, new Vector3(0f, 0.05f, 0.2f));
        Visual(body.Transform, "Seat", MeshBuilder.Box(new Vector3(0.28f, 0.1f, 0.55f)), dark, new Vector3(0f, 0.15f, -0.3f));
        Visual(body.Transform, "Engine", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.45f)), chrome, new Vector3(0f, -0.25f, 0.05f));

        var fork = new GameObject("Fork", body.Transform);
        fork.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.55f);
        Visual(fork.Transform, "Bars", MeshBuilder.Box(new Vector3(0.7f, 0.04f, 0.04f)), chrome, new Vector3(0f, 0.15f, -0.05f));
        // The grips hang from the fork, which the controller turns by the steer angle, so the
        // pinned hands follow the bars. The pegs hang from the body and do not steer.
        var gripL = new GameObject("GripL", fork.Transform).Transform;
        gripL.LocalPosition = new Vector3(-0.32f, 0.15f, -0.05f);
        var gripR = new GameObject("GripR", fork.Transform).Transform;
        gripR.LocalPosition = new Vector3(0.32f, 0.15f, -0.05f);
        var pegL = new GameObject("PegL", body.Transform).Transform;
        pegL.LocalPosition = new Vector3(-0.22f, -0.35f, -0.15f);
        var pegR = new GameObject("PegR", body.Transform).Transform;
        pegR.LocalPosition = new Vector3(0.22f, -0.35f, -0.15f);

        // A quarter turn about Z brings the cylinder's Y axis onto X, the line of the axle.
        var wheelMesh = MeshBuilder.Transformed(MeshBuilder.Cylinder(0.33f, 0.14f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        var controller = root.AddComponent<MotorbikeController>();
        controller.FrontWheel = Wheel(root.Transform, "Wheel_FWheelCollider", 0.72f);
        controller.RearWheel = Wheel(root.Transform, "Wheel_BWheelCollider", -0.72f);
        // These offsets are only the starting pose: the controller's LateUpdate overwrites it with
        // the physics wheels' world pose.
        controller.frontWheelVisual = Visual(root.Transform, "FrontWheel", wheelMesh, dark, new Vector3(0f, 0.33f, 0.72f));
        controller.rearWheelVisual = Visual(root.Transform, "RearWheel", wheelMesh, dark, new Vector3(0f, 0.33f, -0.72f));
        controller.mainBody = body.Transform;
        controller.steeringPivot = fork.Transform;

        View(root.Transform, "View1", new Vector3(0f, 2.1f, -5.2f));
        View(root.Transform, "View2", new Vector3(0f, 3.6f, -9f));
        // Its rotation matters, unlike that of the two chase points, because the onboard view
        // copies both position and rotation.
        var onboard = View(body.Transform, "View3", new Vector3(0f, 0.75f, 0.05f));
        onboard.LocalRotation = Vec.Euler(12f, 0f, 0f);

        if (withRider)
        {
            var blue = new Material(new Color(0.15f, 0.3f, 0.75f));
            var skin = new Material(new Color(0.9f, 0.75f, 0.6f));
            var rider = RiderRig.Build(body.Transform, "Rider", (bone, boneName, length) =>
            {
                bool up = boneName is "Spine" or "Head" or "Hips";
                var size = boneName switch
                {
                    "Hips" => new Vector3(0.34f, 0.15f, 0.22f),
                    "Spine" => new Vector3(0.36f, 0.5f, 0.22f),
                    "Head" => new Vector3(0.22f, 0.24f, 0.24f),
                    _ => new Vector3(0.1f, length, 0.1f),
                };
                var mat = boneName == "Head" || boneName.EndsWith("Hand", StringComparison.Ordinal) ? skin : blue;
                // Hips, spine and head boxes stand up from their bone's origin, limb boxes hang
                // down from it: a limb 0.4 long is centred at -0.2 and spans 0 to -0.4.
                Visual(bone, boneName + "Mesh", MeshBuilder.Box(size), mat, new Vector3(0f, up ? size.Y / 2f : -length / 2f, 0f));
            });
            // The seat's top is at 0.2 in the body's space, so the rider's origin sits 5 cm above
            // it.
            rider.Transform.LocalPosition = new Vector3(0f, 0.25f, -0.3f);
            var stand = rider.AddComponent<StandInRider>();
            stand.Bike = controller;
            stand.LeftHand = gripL;
            stand.RightHand = gripR;
            stand.LeftFoot = pegL;
            stand.RightFoot = pegR;
        }
        return root;
    }

    private static WheelCollider Wheel(Transform parent, string name, float z)
    {
        var go = new GameObject(name, parent);
        // A tyre touching ground level has its centre at 0.33, which is 0.17 below this mount and
        // within the 0.3 of suspension travel.
        go.Transform.LocalPosition = new Vector3(0f, 0.5f, z);
        var w = go.AddComponent<WheelCollider>();
        w.Radius = 0.33f;
        w.SuspensionDistance = 0.3f;
        w.Spring = 18000f;
        w.Damper = 2200f;
        w.Mass = 15f;
        return w;
    }

    private static Transform Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return go.Transform;
    }

    private static Transform View(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>R: back upright where the bike is; X: crash on or off.</summary>
    private sealed class SandboxKeys : Behaviour
    {
        protected internal override void Update()
        {
            var bike = GetComponent<MotorbikeController>();
            if (bike is null) return;
            if (Input.GetKeyDown(KeyCode.X)) bike.Crashed = !bike.Crashed;
            if (Input.GetKeyDown(KeyCode.R))
            {
                // Comes after the X key, so pressing both in one frame still ends uncrashed.
                bike.Crashed = false;
                var fwd = Transform.Forward;
                // Keeps only the heading and drops lean and pitch: a forward of (1, 0, 0) gives 90
                // degrees.
                float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
                Transform.SetPositionAndRotation(Transform.Position + Vec.Up * 0.5f, Vec.Euler(0f, yaw, 0f));
                var rb = GetComponent<Rigidbody>();
                if (rb is not null)
                {
                    // Without this the bike would carry the speed and spin of its fall into the
                    // upright pose.
                    rb.Velocity = Vector3.Zero;
                    rb.AngularVelocity = Vector3.Zero;
                }
                bike.ResetBike();
            }
        }
    }
}

/// <summary>A minimal rider for bikes without the game's rider: feeds the animator "speed", "right" and
/// "grounded" from the bike and pins hands to the grips and feet to the pegs (the left foot comes down
/// when slow).</summary>
public sealed class StandInRider : Behaviour
{
    public MotorbikeController? Bike;
    public Transform? LeftHand;
    public Transform? RightHand;
    public Transform? LeftFoot;
    public Transform? RightFoot;
    /// <summary>
    /// In km/h, compared with the controller's Speed; at exactly this speed the foot is still down.
    /// </summary>
    public float FootDownSpeed = 30f;

    private Animator? animator;

    protected internal override void Awake() => animator = GetComponent<Animator>();

    protected internal override void Update()
    {
        if (animator is null || !Bike.IsAlive()) return;
        // Speed has no sign, so the gear supplies it: 8 km/h in gear 0 is passed on as -8.
        animator.SetFloat("speed", Bike.CurrentGear < 1 ? -Bike.Speed : Bike.Speed);
        animator.SetFloat("right", Bike.Steer);
        animator.SetBool("grounded", Bike.IsGrounded);
    }

    protected internal override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || !Bike.IsAlive()) return;
        Pin(AvatarIKGoal.LeftHand, LeftHand);
        Pin(AvatarIKGoal.RightHand, RightHand);
        Pin(AvatarIKGoal.RightFoot, RightFoot);
        // In the air the foot stays on the peg at any speed. On the ground at low speed zero
        // weight releases it to the animated pose.
        if (Bike.Speed > FootDownSpeed || !Bike.IsGrounded) Pin(AvatarIKGoal.LeftFoot, LeftFoot);
        else animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
    }

    private void Pin(AvatarIKGoal goal, Transform? target)
    {
        // A missing grip or peg leaves that limb's weight and position untouched.
        if (!target.IsAlive()) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
    }
}
