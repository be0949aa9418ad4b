using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Curbline.Platform;

/// <summary>One Jitter body: a <see cref="Rigidbody"/> with the colliders that joined it, or the static body of
/// one collider that has no rigid body above it.</summary>
internal sealed class BodyRecord
{
    public BodyRecord(PhysicsWorld world, JRigidBody j, Transform frame, Rigidbody? rigidbody)
        : this(world, frame, rigidbody) => Attach(j);

    /// <summary>A record whose Jitter body is attached afterwards.</summary>
    public BodyRecord(PhysicsWorld world, Transform frame, Rigidbody? rigidbody)
    {
        World = world;
        Frame = frame;
        Rigidbody = rigidbody;
    }

    public void Attach(JRigidBody j)
    {
        J = j;
        j.Tag = this;
    }

    public readonly PhysicsWorld World;
    public JRigidBody J { get; private set; } = null!;
    public bool HasJitterBody => J is not null;
    public readonly Transform Frame;
    public readonly Rigidbody? Rigidbody;
    public readonly List<ColliderRef> Colliders = new(2);
    public readonly List<WheelCollider> Wheels = new(4);
    /// <summary>Step whose ground the wheels gathered (see the wheel solver).</summary>
    public long GroundStep = -1;
    /// <summary>The box all wheels' rays swept in that step.</summary>
    public Vector3 GroundMin, GroundMax;
    /// <summary>What the sub-steps read of the wheels, in lanes side by side, taken with the ground (see the wheel
    /// solver), and how many wheels they were taken for (-1 once the wheels changed).</summary>
    public float[] WheelRows = [];
    /// <summary>The tires' geometry of the sub-step, laid out the same way.</summary>
    public float[] TireRows = [];
    public int WheelRowCount = -1;
    /// <summary>The triangles gathered for the wheels this step, side by side the same way: their rows, their owners
    /// (how many of those are in use) and the slots a block of wheels has.</summary>
    public float[] TriangleRows = [];
    public ColliderRef?[] TriangleOwners = [];
    public int TriangleOwnerCount;
    public int TriangleSlots;
    /// <summary>Each wheel's contact of the sub-step, in the wheels' order.</summary>
    public PhysicsWorld.WheelContact[] Contacts = [];
    /// <summary>Whether the wheels' loads were shared out for the current anchors, at this mass and gravity.</summary>
    public bool WeightShared;
    public float SharedMass, SharedGravity;

    public Vector3 CenterOfMass;
    public int Version = int.MinValue;
    public Vector3 StaticScale;
    /// <summary>World bounds of a static body as last built or placed.</summary>
    public Bounds StaticBounds;
    public bool HasStaticBounds;
    public bool Dirty;
    public bool Removed;
    /// <summary>The offset shapes a moved centre of mass needs were made (see <see cref="Rigidbody.PrepareCenterOfMassChange"/>).</summary>
    public bool OffsetShapesMade;
    /// <summary>Jitter prepares gravity at the end of a step for the next one, so a new body would miss it in its first step.</summary>
    public bool GravityKick = true;

    /// <summary>Centre of mass and orientation at the start of the latest step that this body took part in
    /// (see interpolation).</summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousOrientation = Quaternion.Identity;
    /// <summary>The step whose start <see cref="PreviousPosition"/> was taken at; none before the body's first.</summary>
    public long PreviousStep = long.MinValue;
    /// <summary>True while the transform holds an interpolated pose written by the world, not the body's own;
    /// the body's own, as the transform held it, is kept in <see cref="StepOrigin"/> and <see cref="StepRotation"/>.</summary>
    public bool ShowsInterpolated;
    public Vector3 StepOrigin;
    public Quaternion StepRotation = Quaternion.Identity;
    /// <summary>The transform's local pose at the step's pose, put back exactly before the next step.</summary>
    public Vector3 StepLocalPosition;
    public Quaternion StepLocalRotation = Quaternion.Identity;

    public bool IsStatic => Rigidbody is null;
    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>True when the body takes no part in this step's motion (static, or asleep).</summary>
    public bool IsResting => IsStatic || !J.IsActive;

    public void Wake()
    {
        if (!J.IsActive && !IsStatic) J.SetActivationState(true);
    }

    public void ApplyDamping()
    {
        if (Rigidbody is null) return;
        float dt = World.StepLength;
        // Jitter damps once per step by a factor; this matches drag as 1 / (1 + drag dt) for the fixed step.
        float lin = 1f - 1f / (1f + Rigidbody.Drag * dt);
        float ang = 1f - 1f / (1f + Rigidbody.AngularDrag * dt);
        J.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    public void ApplyMotionType()
    {
        if (Rigidbody is null) return;
        var wanted = Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType == wanted) return;
        var v = J.Velocity;
        var w = J.AngularVelocity;
        J.MotionType = wanted;
        if (wanted == MotionType.Dynamic)
        {
            J.Velocity = v;
            J.AngularVelocity = w;
        }
        else
        {
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        Wake();
    }

    /// <summary>World position the body's origin (the frame transform) has for the body's current pose.</summary>
    public Vector3 OriginPosition => (Vector3)J.Position - Vector3.Transform(CenterOfMass, (Quaternion)J.Orientation);

    public Quaternion Orientation => J.Orientation;

    /// <summary>Rebuilds all shapes of a rigid body from its colliders and sets mass, inertia and centre of mass.</summary>
    public void RebuildRigid(List<RigidBodyShape> scratch)
    {
        var rb = Rigidbody!;
        // Between steps (a query's sync) the transform may show an interpolated pose: build at the true one.
        bool shown = ShowsInterpolated && Frame.Version == Version;
        var shownPos = shown ? Frame.LocalPosition : default;
        var shownRot = shown ? Frame.LocalRotation : default;
        if (shown) Frame.RestoreLocalPose(StepLocalPosition, StepLocalRotation);
        var pos = Frame.Position;
        var rot = Frame.Rotation;
        var bodyFrame = new ShapeFrame(pos, rot, Vector3.Zero);

        Vector3 com;
        if (rb.HasCustomCenterOfMass) com = rb.ConfiguredCenterOfMass;
        else
        {
            float vol = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (var r in Colliders)
            {
                if (r.IsTrigger) continue;
                var (v, c) = r.Collider.MassPoint(bodyFrame);
                vol += v;
                sum += c * v;
            }
            com = vol > 1e-9f ? sum / vol : Vector3.Zero;
        }
        CenterOfMass = com;

        var frame = new ShapeFrame(pos, rot, com);
        J.Position = pos + Vector3.Transform(com, rot);
        J.Orientation = rot;

        JSymmetricMatrix inertia = default;
        float shapeMass = 0f;
        float friction = 0f, restitution = 0f;
        int solid = 0;
        foreach (var r in Colliders)
        {
            r.Shapes.Clear();
            scratch.Clear();
            r.Collider.BuildShapes(r, frame, scratch);
            foreach (var s in scratch)
            {
                // A shape built again in place is still on the body.
                if (!ReferenceEquals(s.RigidBody, J)) J.AddShape(s, MassInertiaUpdateMode.Preserve);
                r.Shapes.Add(s);
                if (r.IsTrigger || s is TriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia = Add(inertia, si);
                shapeMass += sm;
            }
            if (!r.IsTrigger)
            {
                friction += r.Collider.Friction;
                restitution += r.Collider.Bounciness;
                solid++;
            }
        }
        DropStaleShapes();
        if (solid > 0)
        {
            J.Friction = friction / solid;
            J.Restitution = Math.Clamp(restitution / solid, 0f, 1f);
        }

        float mass = rb.Mass;
        if (shapeMass > 1e-9f)
        {
            inertia = inertia * (mass / shapeMass);
        }
        else
        {
            float i = 0.1f * mass; // a solid sphere of half a metre
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        try { J.SetMassInertia(inertia, mass); }
        catch (ArgumentException)
        {
            float i = 0.1f * mass;
            J.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass);
        }
        J.AffectedByGravity = rb.UseGravity;
        ApplyDamping();
        if (shown) Frame.RestoreLocalPose(shownPos, shownRot);
        ShowsInterpolated = shown;
        Version = Frame.Version;
        Dirty = false;
    }

    /// <summary>Takes off the body the shapes no collider of it built in this rebuild (a shape of the other kind,
    /// one replaced by a new one).</summary>
    private void DropStaleShapes()
    {
        var shapes = J.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var s = shapes[i];
            if (s is IColliderShape { Ref: var r } && ReferenceEquals(r.Body, this) && r.Shapes.Contains(s)) continue;
            J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Builds the static body of a lone collider at its transform.</summary>
    public void BuildStatic(ColliderRef r, List<RigidBodyShape> scratch)
    {
        var pos = Frame.Position;
        var rot = Frame.Rotation;
        J.Position = pos;
        J.Orientation = rot;
        r.Shapes.Clear();
        scratch.Clear();
        r.Collider.BuildShapes(r, new ShapeFrame(pos, rot, Vector3.Zero), scratch);
        foreach (var s in scratch)
        {
            if (!ReferenceEquals(s.RigidBody, J)) J.AddShape(s, MassInertiaUpdateMode.Preserve);
            r.Shapes.Add(s);
        }
        DropStaleShapes();
        J.Friction = r.Collider.Friction;
        J.Restitution = r.Collider.Bounciness;
        Version = Frame.Version;
        StaticScale = Frame.LossyScale;
        Dirty = false;
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);
}
