using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbline.Platform;

/// <summary>The physics of one runtime: a Jitter2 world stepped once per fixed step (sub-stepped inside),
/// the bodies and static colliders of the scene, triggers and contacts, ray casts and the physics wheels.
///
/// One fixed step: pending collider and body changes are applied; teleported dynamic bodies and moved static
/// colliders are placed, kinematic bodies get the velocity that takes them to their transforms; the world steps
/// in <see cref="Substeps"/> sub-steps, each first applying the continuous forces, the sub-step forces of
/// controllers (<see cref="IPhysicsSubStepForce"/>) and the wheel forces; dynamic
/// bodies write their transforms; then contacts are diffed and trigger and collision callbacks run.</summary>
public sealed partial class PhysicsWorld : IRuntimeSystem
{
    /// <summary>Sub-steps of the world per fixed step (200 Hz at the 0.02 s step).</summary>
    public const int Substeps = 4;

    private readonly GameRuntime runtime;
    // Room for a level's moving bodies (and their changes) up front: traffic released while riding grows none.
    private readonly List<BodyRecord> rigidBodies = new(128);
    private readonly List<BodyRecord> staticBodies = new();
    // Raised when a static body's transform moved, so that a step in which none did skips reading them all.
    private readonly MoveFlag staticMoved = new() { Raised = true };
    private readonly List<ColliderRef> colliders = new();
    private readonly List<ColliderRef> triggers = new();
    private readonly List<ColliderRef> dirtyColliders = new(64);
    private readonly List<BodyRecord> dirtyBodies = new(32);
    private readonly List<RigidBodyShape> scratchShapes = new();
    private readonly uint[] layerMatrix = new uint[32];
    private bool triggersDirty;

    public PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        Array.Fill(layerMatrix, uint.MaxValue);
        World = new World
        {
            SubstepCount = Substeps,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            // Jitter meets a step's new pairs in an order hashed with a seed drawn per process; the regular solver
            // would solve their contacts in that order, so a replay in another process could ride differently.
            SolveMode = SolveMode.Deterministic,
        };
        contactRecorder = new ContactRecorder(this, World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = contactRecorder;
        World.BroadPhaseFilter = new LayerFilter(this);
        World.PreSubStep += OnPreSubStep;
        MakeArbiterRoom();
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>The physics world of a runtime, created on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetSystem(static rt => new PhysicsWorld(rt));

    internal World World { get; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether ray casts and overlap queries hit triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Let Jitter use its worker threads inside a step (the filters are thread-safe).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    internal float StepLength => runtime.Time.FixedDeltaTime;

    public int BodyCount => rigidBodies.Count;

    /// <summary>A digest of every rigid body's pose and motion, in the order the bodies joined: two runs whose
    /// digests match ended alike to the bit, so a replay in another process can be checked against its ride.</summary>
    public ulong StateDigest()
    {
        ulong h = 14695981039346656037; // FNV-1a
        void Mix(float f) => h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211;
        void MixVector(JVector v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
        foreach (var rec in rigidBodies)
        {
            if (!rec.HasJitterBody) continue;
            var j = rec.J;
            MixVector(j.Position);
            var q = j.Orientation;
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            MixVector(j.Velocity);
            MixVector(j.AngularVelocity);
        }
        return h;
    }

    public int StaticColliderCount => staticBodies.Count;

    /// <summary>World boxes where static colliders were added, rebuilt, moved or removed since the wheels last
    /// looked: the static ground a wheel keeps stays valid unless one of them reaches into it.</summary>
    private readonly List<(Vector3 Min, Vector3 Max)> staticChanges = new();

    private void NoteStaticChange(BodyRecord b, bool removed)
    {
        if (b.HasStaticBounds) staticChanges.Add((b.StaticBounds.Min, b.StaticBounds.Max));
        b.HasStaticBounds = false;
        if (removed || b.Colliders.Count == 0) return;
        var now = b.Colliders[0].Collider.Bounds;
        b.StaticBounds = now;
        b.HasStaticBounds = true;
        staticChanges.Add((now.Min, now.Max));
    }

    // --- layers -------------------------------------------------------------------------------------
    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore)
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (layerMatrix[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    internal uint LayerMaskFor(int layer) => layerMatrix[layer & 31];

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ra = a.Ref;
            var rb = b.Ref;
            if (ra.IsTrigger || rb.IsTrigger) return false; // triggers are found by our own overlap pass
            return owner.LayersCollide(ra.Layer, rb.Layer);
        }
    }

    // --- registration -------------------------------------------------------------------------------
    internal void AddCollider(Collider c)
    {
        var r = c.physicsRef ??= new ColliderRef(c);
        if (r.Registered) return;
        r.Number();
        r.Registered = true;
        r.Layer = c.GameObject.Layer & 31;
        r.IsTrigger = c.IsTrigger;
        colliders.Add(r);
        if (r.IsTrigger) triggersDirty = true;
        MarkDirty(r);
    }

    internal void RemoveCollider(Collider c)
    {
        var r = c.physicsRef;
        if (r is null || !r.Registered) return;
        r.Registered = false;
        colliders.Remove(r);
        if (r.IsTrigger) triggersDirty = true;
        DetachCollider(r);
        EndPairsOf(r);
        // Switched off before it first joined (a gate's volume waiting for its turn): its static body and shape
        // are made now, so that switching it on while riding makes nothing.
        if (r.SpareStatic is null && !c.Enabled && !c.destroyed && c is not MeshCollider && FindOwner(c) is null)
        {
            var j = NewJitterBody(moving: false);
            j.MotionType = MotionType.Static;
            r.SpareStatic = new BodyRecord(this, j, c.Transform, null) { Removed = true };
            scratchShapes.Clear();
            c.BuildShapes(r, new ShapeFrame(c.Transform.Position, c.Transform.Rotation, Vector3.Zero), scratchShapes);
            scratchShapes.Clear();
        }
    }

    internal void MarkDirty(ColliderRef r)
    {
        if (r.Dirty || !r.Registered) return;
        r.Dirty = true;
        dirtyColliders.Add(r);
    }

    internal void MarkDirty(BodyRecord b)
    {
        if (b.Dirty || b.Removed) return;
        b.Dirty = true;
        dirtyBodies.Add(b);
    }

    /// <summary>Makes what the colliders and bodies under <paramref name="root"/> need in the world before they join
    /// it (a copy made ahead, <see cref="PreparedCopy"/>), so that joining while a level is ridden makes next to
    /// nothing: their records, each collider's shapes and each body's Jitter body. The Jitter body waits in the
    /// world static and without shapes, so it meets nothing and is in no island until its body joins.
    /// Colliders are still numbered when they join, so pairs keep the order of joining.</summary>
    internal void Prepare(GameObject root)
    {
        root.GetComponentsInChildren(true, scratchBodies);
        foreach (var rb in scratchBodies)
        {
            if (rb.record is not null || rb.preparedRecord is not null) continue;
            var rec = new BodyRecord(this, rb.Transform, rb);
            var j = NewJitterBody(moving: true);
            j.MotionType = MotionType.Static;
            rec.Attach(j);
            rb.preparedRecord = rec;
        }
        root.GetComponentsInChildren(true, scratchColliders);
        foreach (var c in scratchColliders)
        {
            var r = c.physicsRef ??= new ColliderRef(c);
            // Both kinds of shape, at the copy's pose: one with the centre of mass at the collider's centre (no
            // offset), one beside it. Which one a build needs depends on the centre of mass, which the body's own
            // start may still move.
            if (c is MeshCollider) continue;
            var at = c.Transform;
            var centre = c.MassPoint(new ShapeFrame(at.Position, at.Rotation, Vector3.Zero)).Center;
            scratchShapes.Clear();
            c.BuildShapes(r, new ShapeFrame(at.Position, at.Rotation, centre), scratchShapes);
            c.BuildShapes(r, new ShapeFrame(at.Position, at.Rotation, centre + new Vector3(0f, 1f, 0f)), scratchShapes);
            scratchShapes.Clear();
            // On and off its body once, so the body has room for them when it joins.
            if (PreparedOwner(c) is { } owner)
            {
                foreach (var s in (ReadOnlySpan<RigidBodyShape?>)[r.DirectShape, r.OffsetShape])
                    if (s is not null) owner.J.AddShape(s, MassInertiaUpdateMode.Preserve);
                for (int i = owner.J.Shapes.Count - 1; i >= 0; i--) owner.J.RemoveShape(owner.J.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }
        scratchColliders.Clear();
        // Room for the wheels in their body's rows.
        foreach (var rb in scratchBodies)
        {
            if (rb.preparedRecord is not { } rec) continue;
            rb.GameObject.GetComponentsInChildren(true, scratchWheels);
            int wheels = 0;
            foreach (var w in scratchWheels)
                if (PreparedOwner(w) == rec) wheels++;
            scratchWheels.Clear();
            if (wheels > 0) MakeWheelRows(rec, wheels);
        }
        scratchBodies.Clear();
    }

    private static BodyRecord? PreparedOwner(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } rb) return rb.preparedRecord;
        return null;
    }

    /// <summary>Takes out of the world what <see cref="Prepare"/> put there for a copy thrown away unplaced.</summary>
    internal void Unprepare(GameObject root)
    {
        root.GetComponentsInChildren(true, scratchBodies);
        foreach (var rb in scratchBodies)
            if (rb.preparedRecord is { } rec) Discard(rb, rec);
        scratchBodies.Clear();
    }

    private void Discard(Rigidbody rb, BodyRecord prepared)
    {
        rb.preparedRecord = null;
        if (prepared.HasJitterBody) World.Remove(prepared.J);
    }

    private readonly List<Rigidbody> scratchBodies = new();

    // Kept for AddBody: a body that joins while a level is ridden (traffic) makes no list garbage.
    private readonly List<Collider> scratchColliders = new();
    private readonly List<WheelCollider> scratchWheels = new();

    internal void AddBody(Rigidbody rb)
    {
        if (rb.record is not null) return;
        BodyRecord rec;
        if (rb.preparedRecord is { } made && made.Frame == rb.Transform && made.HasJitterBody)
        {
            rec = made;
            rb.preparedRecord = null;
        }
        else
        {
            if (rb.preparedRecord is { } stale) Discard(rb, stale);
            rec = new BodyRecord(this, rb.Transform, rb);
            rec.Attach(NewJitterBody(moving: true));
        }
        var j = rec.J;
        rb.record = rec;
        j.DeactivationThreshold = (0.1f, 0.1f);
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rigidBodies.Add(rec);
        // Colliders below now belong to this body (or stay with a nearer one).
        rb.GameObject.GetComponentsInChildren(true, scratchColliders);
        foreach (var c in scratchColliders)
            if (c.physicsRef is { Registered: true } r) MarkDirty(r);
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(true, scratchWheels);
        foreach (var w in scratchWheels)
            if (w.inWorld) MarkWheelDirty(w);
        scratchWheels.Clear();
        RebuildRigid(rec);
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.InitialVelocity;
            j.AngularVelocity = rb.InitialAngularVelocity;
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var rec = rb.record;
        if (rec is null) return;
        // Keep the last simulated velocity readable after the body leaves the world.
        var v = (Vector3)rec.J.Velocity;
        var w = (Vector3)rec.J.AngularVelocity;
        rb.record = null;
        rb.Velocity = v;
        rb.AngularVelocity = w;
        rec.Removed = true;
        rigidBodies.Remove(rec);
        if (rec.Wheels.Count > 0) wheeledChanged = true;
        foreach (var r in rec.Colliders)
        {
            r.Body = null;
            r.Shapes.Clear();
            if (r.Registered) MarkDirty(r);
        }
        rec.Colliders.Clear();
        foreach (var wh in rec.Wheels)
        {
            wh.owner = null;
            if (wh.inWorld) MarkWheelDirty(wh);
        }
        rec.Wheels.Clear();
        World.Remove(rec.J);
    }

    private void DetachCollider(ColliderRef r)
    {
        var b = r.Body;
        r.Body = null;
        if (b is null) return;
        if (b.IsStatic)
        {
            staticBodies.Remove(b);
            NoteStaticChange(b, removed: true);
            b.Removed = true;
            b.Colliders.Clear();
            // A lone shape's body waits in the world without shapes, for the collider switched on again (a gate's
            // volume) or rebuilt; a mesh's triangles go with their body at once.
            if (r.Collider is MeshCollider) World.Remove(b.J);
            else
            {
                var shapes = b.J.Shapes;
                for (int i = shapes.Count - 1; i >= 0; i--) b.J.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
                r.SpareStatic = b;
            }
        }
        else
        {
            foreach (var s in r.Shapes) b.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            b.Colliders.Remove(r);
            MarkDirty(b);
        }
        r.Shapes.Clear();
    }

    /// <summary>Takes the static body a destroyed collider kept for being switched on again out of the world.</summary>
    internal void Forget(Collider c)
    {
        if (c.physicsRef is not { SpareStatic: { } spare } r) return;
        r.SpareStatic = null;
        World.Remove(spare.J);
    }

    private static BodyRecord? FindOwner(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.record is { Removed: false } rec) return rec;
        }
        return null;
    }

    /// <summary>Applies pending collider, body and wheel changes so that the world matches the scene.</summary>
    internal void Sync()
    {
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var r = dirtyColliders[i];
                r.Dirty = false;
                if (!r.Registered) continue;
                if (r.IsTrigger != r.Collider.IsTrigger) triggersDirty = true;
                r.IsTrigger = r.Collider.IsTrigger;
                r.Layer = r.Collider.GameObject.Layer & 31;
                DetachCollider(r);
                var owner = FindOwner(r.Collider);
                if (owner is null)
                {
                    var rec = r.SpareStatic;
                    if (rec is null)
                    {
                        var j = NewJitterBody(moving: false);
                        j.MotionType = MotionType.Static;
                        rec = new BodyRecord(this, j, r.Collider.Transform, null);
                    }
                    else
                    {
                        r.SpareStatic = null;
                        rec.Removed = false;
                    }
                    r.Body = rec;
                    r.BodyObject = null;
                    rec.Colliders.Add(r);
                    rec.BuildStatic(r, scratchShapes);
                    staticBodies.Add(rec);
                    rec.Frame.moveFlag = staticMoved;
                    staticMoved.Raised = true;
                    NoteStaticChange(rec, removed: false);
                }
                else
                {
                    r.Body = owner;
                    r.BodyObject = owner.Rigidbody!.GameObject;
                    owner.Colliders.Add(r);
                    MarkDirty(owner);
                }
            }
            dirtyColliders.Clear();
        }
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var b = dirtyBodies[i];
                if (b.Removed) continue;
                if (b.IsStatic)
                {
                    b.BuildStatic(b.Colliders[0], scratchShapes);
                    NoteStaticChange(b, removed: false);
                }
                else RebuildRigid(b);
            }
            dirtyBodies.Clear();
        }
        if (dirtyWheels.Count > 0) SyncWheels();
        if (triggersDirty)
        {
            triggersDirty = false;
            triggers.Clear();
            foreach (var r in colliders)
                if (r.IsTrigger) triggers.Add(r);
        }
    }

    private void RebuildRigid(BodyRecord rec)
    {
        var v = rec.J.Velocity;
        var w = rec.J.AngularVelocity;
        rec.RebuildRigid(scratchShapes);
        rec.J.Velocity = v;
        rec.J.AngularVelocity = w;
        rec.Wake();
        if (rec.Rigidbody is { offsetShapesWanted: true } && !rec.OffsetShapesMade && rec.Colliders.Count > 0) MakeOffsetShapes(rec);
    }

    private readonly List<RigidBodyShape> spareShapes = new();

    /// <summary>Makes, for each collider of a body that has none, the offset shape a centre of mass off the
    /// collider's centre needs, and puts the new ones on the body and off again once so that its shape list has
    /// room for them. The shapes on the body are not touched.</summary>
    private void MakeOffsetShapes(BodyRecord rec)
    {
        rec.OffsetShapesMade = true;
        var frame = new ShapeFrame(rec.Frame.Position, rec.Frame.Rotation, rec.CenterOfMass + new Vector3(0f, 1f, 0f));
        spareShapes.Clear();
        foreach (var r in rec.Colliders)
        {
            if (r.OffsetShape is not null || r.IsTrigger || r.Collider is MeshCollider) continue;
            var direct = r.DirectShape;
            // Without its body the collider's shapes on it are not free, so the build makes new ones only.
            var body = r.Body;
            r.Body = null;
            scratchShapes.Clear();
            try { r.Collider.BuildShapes(r, frame, scratchShapes); }
            finally { r.Body = body; }
            foreach (var s in scratchShapes)
                if (s.RigidBody is null) spareShapes.Add(s);
            scratchShapes.Clear();
            if (direct is { RigidBody: not null }) r.DirectShape = direct;
        }
        foreach (var s in spareShapes) rec.J.AddShape(s, MassInertiaUpdateMode.Preserve);
        foreach (var s in spareShapes) rec.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        spareShapes.Clear();
    }

    // --- stepping -----------------------------------------------------------------------------------
    void IRuntimeSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the engine's fixed step).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        long start = Stopwatch.GetTimestamp();
        Sync();
        World.Gravity = Gravity;
        substepGravity = Gravity;
        RefreshLayers();
        PlaceBodies(dt);
        KeepPreviousPoses();
        long beforeWheels = Stopwatch.GetTimestamp();
        PrepareWheels(dt);
        long beforeWorld = Stopwatch.GetTimestamp();
        World.Step(dt, MultiThreaded);
        long afterWorld = Stopwatch.GetTimestamp();
        StepCount++;
        foreach (var rec in rigidBodies)
        {
            rec.GravityKick = false;
            if (rec.Rigidbody!.hasPending) rec.Rigidbody.ClearPending();
        }
        WriteTransforms();
        FindContacts();
        long end = Stopwatch.GetTimestamp();
        DispatchContacts();
        Profile.Steps++;
        Profile.TotalTicks += end - start;
        Profile.WorldTicks += afterWorld - beforeWorld;
        Profile.WheelStepTicks += beforeWorld - beforeWheels;
    }

    /// <summary>Where step time goes (Stopwatch ticks, callbacks excluded): the whole step, the Jitter step
    /// inside it, our sub-step work (forces, wheels) that runs inside the Jitter step, and the wheels' once-a-step
    /// work before it (anchors, loads, gathering the ground their rays may meet).</summary>
    public struct StepProfile
    {
        public long Steps;
        public long TotalTicks;
        public long WorldTicks;
        public long SubstepTicks;
        public long WheelStepTicks;

        /// <summary>Time of Jitter's own work: its step without our sub-step callbacks.</summary>
        public readonly long RawTicks => WorldTicks - SubstepTicks;
    }

    public StepProfile Profile;

    // The runtime's count of layer changes when the colliders' layers were last read.
    private int layersSeen = -1;

    private void RefreshLayers()
    {
        int changes = Volatile.Read(ref runtime.layerChanges);
        if (changes == layersSeen) return;
        layersSeen = changes;
        foreach (var r in colliders)
        {
            int layer = r.Collider.GameObject.Layer & 31;
            if (layer != r.Layer) r.Layer = layer;
        }
    }

    private void PlaceBodies(float dt)
    {
        foreach (var rec in rigidBodies)
        {
            var t = rec.Frame;
            var rb = rec.Rigidbody!;
            if (rb.IsKinematic)
            {
                // Follow the transform by velocity so that contacts see the motion.
                var targetPos = t.Position + Vector3.Transform(rec.CenterOfMass, t.Rotation);
                var targetRot = t.Rotation;
                var pos = (Vector3)rec.J.Position;
                var rot = (Quaternion)rec.J.Orientation;
                var delta = targetPos - pos;
                var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(rot));
                if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                if (delta.LengthSquared() > 100f || angle > 1.5f)
                {
                    rec.J.Position = targetPos;
                    rec.J.Orientation = targetRot;
                    rec.J.Velocity = JVector.Zero;
                    rec.J.AngularVelocity = JVector.Zero;
                }
                else
                {
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float s = axis.Length();
                    var w = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
                    var v = delta / dt;
                    rec.J.Velocity = v;
                    rec.J.AngularVelocity = w;
                    if (v != Vector3.Zero || w != Vector3.Zero) rec.Wake();
                }
                rec.Version = t.Version;
            }
            else if (t.Version != rec.Version)
            {
                // Game code moved a dynamic body: teleport, keeping its velocity.
                rec.J.Position = t.Position + Vector3.Transform(rec.CenterOfMass, t.Rotation);
                rec.J.Orientation = t.Rotation;
                rec.Version = t.Version;
                rec.Wake();
            }
        }
        if (staticMoved.Raised) PlaceStaticBodies();
        if (dirtyColliders.Count > 0) Sync();
    }

    private void PlaceStaticBodies()
    {
        staticMoved.Raised = false;
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var rec = staticBodies[i];
            var t = rec.Frame;
            if (t.Version == rec.Version) continue;
            if (t.LossyScale != rec.StaticScale)
            {
                MarkDirty(rec.Colliders[0]);
                staticMoved.Raised = true; // looked at again until the rebuild takes the new pose
                continue;
            }
            rec.J.Position = t.Position;
            rec.J.Orientation = t.Rotation;
            rec.Version = t.Version;
            NoteStaticChange(rec, removed: false);
        }
    }

    private void WriteTransforms()
    {
        foreach (var rec in rigidBodies)
        {
            if (!rec.IsDynamic || !rec.J.IsActive) continue;
            var t = rec.Frame;
            t.SetPositionAndRotation(rec.OriginPosition, rec.Orientation);
            rec.Version = t.Version;
        }
    }

    private Vector3 substepGravity;

    private void OnPreSubStep(TimeStep ts)
    {
        long start = Stopwatch.GetTimestamp();
        float h = ts.SubstepDt;
        foreach (var rec in rigidBodies)
        {
            var rb = rec.Rigidbody!;
            if (rec.GravityKick && rec.IsDynamic && rb.UseGravity && rec.J.IsActive) rec.J.Velocity = (Vector3)rec.J.Velocity + substepGravity * h;
            if (!rb.hasPending || !rec.IsDynamic) continue;
            var j = rec.J;
            float invMass = 1f / rb.Mass;
            var dv = (rb.pendingForce * invMass + rb.pendingAcceleration) * h;
            if (dv != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + dv;
            var torque = rb.pendingTorque;
            var dw = rb.pendingAngularAcceleration * h;
            if (torque != Vector3.Zero)
            {
                JVector jt = torque * h;
                dw += (Vector3)JVector.Transform(jt, j.Data.InverseInertiaWorld);
            }
            if (dw != Vector3.Zero) j.AngularVelocity = (Vector3)j.AngularVelocity + dw;
        }
        if (subStepForces.Count > 0) ApplySubStepForces(h);
        SubstepWheels(h);
        Profile.SubstepTicks += Stopwatch.GetTimestamp() - start;
    }

    void IRuntimeSystem.Shutdown()
    {
        World.PreSubStep -= OnPreSubStep;
        World.Dispose();
    }
}
