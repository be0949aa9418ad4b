using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Curbline.Platform;

/// <summary>The wheel solver. Per sub-step and wheel: a ray along the wheel's down axis finds the ground; the
/// suspension pushes along the ground normal (a preloaded spring that rests at the target position under the
/// wheel's share of the weight, separate bump and rebound damping, never pulling); the tire then acts as a
/// velocity-level friction constraint on the contact patch whose strength is the grip curve times the load,
/// limited to a friction ellipse. The wheel's spin takes part: drive torque spins it, the brake (with rolling
/// resistance) holds it up to its torque, and the tire's reaction spins it towards rolling speed.
/// Impulses go straight into the body's velocity wheel by wheel, so four wheels never over-correct, and the
/// body's gravity for the sub-step is included in the velocities the tire cancels, which is what lets a braked
/// car hold still on a slope instead of creeping.</summary>
public sealed partial class PhysicsWorld
{
    private const float PeakGrip = 1.0f;
    private const float SlideGrip = 0.7f;
    private const float PeakSlipRatio = 0.12f;
    private const float PeakSlipAngle = 0.14f; // rad, about 8 degrees
    private const float SlipReferenceSpeed = 1f; // m/s: below it slips are measured against this speed

    // Room for a level's wheels up front: traffic released while riding grows neither.
    private readonly List<WheelCollider> wheels = new(256);
    private readonly List<WheelCollider> dirtyWheels = new(32);

    internal void AddWheel(WheelCollider w)
    {
        if (w.inWorld) return;
        w.inWorld = true;
        w.poseKnown = false;
        wheels.Add(w);
        MarkWheelDirty(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.inWorld) return;
        w.inWorld = false;
        wheels.Remove(w);
        if (w.owner is not null)
        {
            w.owner.WeightShared = false;
            w.owner.WheelRowCount = -1;
        }
        w.owner?.Wheels.Remove(w);
        w.owner = null;
        w.grounded = false;
        w.hit = default;
    }

    internal void MarkWheelDirty(WheelCollider w)
    {
        // Searched by reference: the list's own search makes the type's default comparer on its first use, which
        // can be a traffic car's wheels joining while riding.
        if (w.dirty && IsDirty(w)) return;
        w.dirty = true;
        dirtyWheels.Add(w);
    }

    private bool IsDirty(WheelCollider w)
    {
        foreach (var d in dirtyWheels)
            if (ReferenceEquals(d, w)) return true;
        return false;
    }

    // The bodies that have wheels, in the order of all bodies, taken again once one gains a wheel (one that loses
    // them all or leaves the world is passed over by the sub-steps until then).
    private readonly List<BodyRecord> wheeledBodies = new(128);
    private bool wheeledChanged = true;

    private void TakeWheeledBodies()
    {
        wheeledBodies.Clear();
        foreach (var rec in rigidBodies)
            if (rec.Wheels.Count > 0) wheeledBodies.Add(rec);
        wheeledChanged = false;
    }

    private void SyncWheels()
    {
        foreach (var w in dirtyWheels)
        {
            w.dirty = false;
            if (!w.inWorld) continue;
            var owner = FindOwner(w);
            if (owner == w.owner) continue;
            if (w.owner is not null) w.owner.WheelRowCount = -1;
            w.owner?.Wheels.Remove(w);
            w.owner = owner;
            owner?.Wheels.Add(w);
            if (owner is not null) wheeledChanged = true;
            w.grounded = false;
            w.poseKnown = false;
            if (owner is not null)
            {
                owner.WeightShared = false;
                owner.WheelRowCount = -1;
            }
        }
        dirtyWheels.Clear();
    }

    private float stepLength;

    /// <summary>Once per step: wheel anchors in the body frame, each wheel's share of the weight, waking.</summary>
    private void PrepareWheels(float dt)
    {
        stepLength = dt;
        substepsLeft = Substeps;
        bool bounds = false;
        foreach (var rec in rigidBodies)
        {
            var list = rec.Wheels;
            if (list.Count == 0 || !rec.IsDynamic) continue;
            if (!bounds) { GatherMovingBounds(); bounds = true; }
            var frame = rec.Frame;
            bool wake = false;
            foreach (var w in list)
            {
                if (PlaceWheel(rec, w))
                {
                    // Moved on its body: the loads change and a vehicle at rest settles on the new mounting.
                    rec.WeightShared = false;
                    wake = true;
                }
                w.rayMask = (int)LayerMaskFor(w.GameObject.Layer);
                if (w.MotorTorque != 0f || w.BrakeTorque != w.lastBrake || w.SteerAngle != w.lastSteer) wake = true;
                w.lastBrake = w.BrakeTorque;
                w.lastSteer = w.SteerAngle;
            }
            // A vehicle asleep on its wheels wakes when the ground under them changes or something moves in.
            if (staticChanges.Count > 0 && StaticGroundChanged(rec)) wake = true;
            if (!wake && !rec.J.IsActive && rec.GroundStep >= 0 && GroundChanged(rec)) wake = true;
            if (wake) rec.Wake();
            float mass = rec.Rigidbody!.Mass, gravity = Gravity.Length();
            if (!rec.WeightShared || rec.SharedMass != mass || rec.SharedGravity != gravity)
            {
                ShareWeight(rec);
                rec.WeightShared = true;
                rec.SharedMass = mass;
                rec.SharedGravity = gravity;
            }
            foreach (var w in list) w.PrepareSolve();
            if (rec.J.IsActive) GatherGround(rec, dt);
        }
        staticChanges.Clear();
    }

    /// <summary>The wheel's anchor, axes and steered heading in the body frame, worked out again only when the wheel
    /// moved against its body, its centre or the body's centre of mass changed, or it was steered. True when the
    /// anchor moved (the weight must be shared again).</summary>
    private static bool PlaceWheel(BodyRecord rec, WheelCollider w)
    {
        var frame = rec.Frame;
        var t = w.Transform;
        int stamp = unchecked(t.Version - frame.Version);
        var scale = frame.LocalScale;
        bool moved = !w.poseKnown || stamp != w.poseStamp || w.Center != w.poseCenter || rec.CenterOfMass != w.poseCenterOfMass || scale != w.poseBodyScale;
        if (moved)
        {
            var inv = Quaternion.Inverse(frame.Rotation);
            w.anchorLocal = Vector3.Transform(t.TransformPoint(w.Center) - frame.Position, inv) - rec.CenterOfMass;
            w.rotationLocal = Quaternion.Normalize(inv * t.Rotation);
            w.downLocal = -Vector3.Transform(Vector3.UnitY, w.rotationLocal);
            w.poseKnown = true;
            w.poseStamp = stamp;
            w.poseCenter = w.Center;
            w.poseCenterOfMass = rec.CenterOfMass;
            w.poseBodyScale = scale;
        }
        if (moved || w.SteerAngle != w.poseSteer)
        {
            w.headingLocal = Vector3.Transform(Vector3.UnitZ, w.rotationLocal * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * Mathf.Deg2Rad));
            w.poseSteer = w.SteerAngle;
        }
        return moved;
    }

    /// <summary>Once per step: what each wheel's ray may meet during the step, so that a sub-step's ray costs a
    /// few plane tests instead of a walk through the tree. Each wheel's ray sweeps a box over the step (widened by
    /// the body's motion). Static ground is gathered with a slack around that box and kept, static triangles
    /// already in world space, until the box leaves the slack or a static collider changes; other bodies' shapes
    /// are picked each step by their bounds. A ray that leaves its wheel's box (a sudden jolt) uses the tree.</summary>
    private void GatherGround(BodyRecord rec, float dt)
    {
        var j = rec.J;
        var P = (Vector3)j.Position;
        var Q = (Quaternion)j.Orientation;
        float reach = 0f;
        foreach (var w in rec.Wheels)
            reach = MathF.Max(reach, w.anchorLocal.Length() + w.SuspensionDistance + w.Radius);
        float margin = 0.25f + ((Vector3)j.Velocity).Length() * dt + ((Vector3)j.AngularVelocity).Length() * dt * reach;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool regather = false;
        foreach (var w in rec.Wheels)
        {
            float l = w.SuspensionDistance + w.Radius;
            var a = P + Vector3.Transform(w.anchorLocal, Q);
            var e = a + Vector3.Transform(w.downLocal, Q) * l;
            w.groundMin = Vector3.Min(a, e) - new Vector3(margin);
            w.groundMax = Vector3.Max(a, e) + new Vector3(margin);
            min = Vector3.Min(min, w.groundMin);
            max = Vector3.Max(max, w.groundMax);
            if (w.groundShapes.Count > 0) w.groundShapes.Clear();
            if (!w.staticValid || !Contains(w.staticMin, w.staticMax, w.groundMin, w.groundMax)) regather = true;
        }
        if (regather) GatherStaticGround(rec);
        // This step's share of the static ground: what reaches into each wheel's swept box and its ray may hit
        // (colliders and layers change only between steps), copied side by side for the sub-steps' rays.
        foreach (var w in rec.Wheels)
        {
            int before = w.stepTriangleCount;
            w.stepTriangleCount = 0;
            var cached = w.groundTriangles;
            int mask = w.rayMask;
            for (int i = 0; i < w.groundTriangleCount; i++)
            {
                ref readonly var tri = ref cached[i];
                if (!Overlaps(tri.Min, tri.Max, w.groundMin, w.groundMax) || !tri.Hittable || !tri.Ray.FootprintMeets(w.groundMin, w.groundMax)) continue;
                var r = tri.Owner;
                if (!r.Registered || (mask & (1 << r.Layer)) == 0) continue;
                if (w.stepTriangleCount == w.stepTriangles.Length) Array.Resize(ref w.stepTriangles, w.stepTriangleCount * 2);
                w.stepTriangles[w.stepTriangleCount++] = tri.Ray;
                if (w.stepOwners.Length < w.stepTriangles.Length) Array.Resize(ref w.stepOwners, w.stepTriangles.Length);
                w.stepOwners[w.stepTriangleCount - 1] = r;
            }
            if (before > w.stepTriangleCount) Array.Clear(w.stepOwners, w.stepTriangleCount, before - w.stepTriangleCount);
            var shapes = w.staticShapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var box = shapes[i].WorldBoundingBox;
                if (Overlaps(box.Min, box.Max, w.groundMin, w.groundMax)) w.groundShapes.Add(shapes[i]);
            }
        }
        GatherMovingGround(rec, min, max);
        TakeWheelRows(rec);
        rec.GroundMin = min;
        rec.GroundMax = max;
        rec.GroundStep = StepCount;
    }

    /// <summary>Drops the static ground a wheel keeps where a static collider changed, and tells whether any did.</summary>
    private bool StaticGroundChanged(BodyRecord rec)
    {
        bool changed = false;
        foreach (var w in rec.Wheels)
        {
            if (!w.staticValid) continue;
            foreach (var (min, max) in staticChanges)
                if (Overlaps(min, max, w.staticMin, w.staticMax)) { w.staticValid = false; changed = true; break; }
        }
        return changed;
    }

    private bool GroundChanged(BodyRecord rec)
    {
        for (int k = FirstMoving(rec.GroundMin.X); k < movingCount && movingKeys[k] <= rec.GroundMax.X; k++)
        {
            ref var m = ref movingBounds[k];
            if (m.Body != rec && m.Body.J.IsActive && Overlaps(m.Min, m.Max, rec.GroundMin, rec.GroundMax)) return true;
        }
        return false;
    }

    /// <summary>Slack (metres) of the static ground a wheel keeps around its swept box.</summary>
    private const float StaticSlack = 3f;

    private void GatherStaticGround(BodyRecord rec)
    {
        var slack = new Vector3(StaticSlack);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var w in rec.Wheels)
        {
            w.staticMin = w.groundMin - slack;
            w.staticMax = w.groundMax + slack;
            w.staticValid = true;
            Array.Clear(w.groundTriangles, 0, w.groundTriangleCount); // drop the owners' references
            w.groundTriangleCount = 0;
            w.staticShapes.Clear();
            min = Vector3.Min(min, w.staticMin);
            max = Vector3.Max(max, w.staticMax);
        }
        groundQuery.Clear();
        World.DynamicTree.Query(groundQuery, new JBoundingBox(min, max));
        foreach (var proxy in groundQuery)
        {
            if (proxy is not IColliderShape s) continue;
            var r = s.Ref;
            if (!r.Registered || r.IsTrigger || r.Body is not { IsStatic: true }) continue;
            var shape = (RigidBodyShape)proxy;
            var box = shape.WorldBoundingBox;
            if (shape is not TrianglePart part)
            {
                foreach (var w in rec.Wheels)
                    if (Overlaps(box.Min, box.Max, w.staticMin, w.staticMax)) w.staticShapes.Add(shape);
                continue;
            }
            ref readonly var tri = ref part.Ground();
            foreach (var w in rec.Wheels)
            {
                if (!Overlaps(box.Min, box.Max, w.staticMin, w.staticMax)) continue;
                if (w.groundTriangleCount == w.groundTriangles.Length) Array.Resize(ref w.groundTriangles, w.groundTriangleCount * 2);
                w.groundTriangles[w.groundTriangleCount++] = tri;
            }
        }
        groundQuery.Clear();
    }

    /// <summary>Bounds of every other body with shapes, taken once per step for the wheels' moving ground.</summary>
    private struct MovingBounds
    {
        public Vector3 Min, Max;
        public BodyRecord Body;
    }

    // Sorted by their low x (the keys), so that a body looks only at those whose x range can reach its own;
    // room for a busy level's moving bodies up front, so traffic released while riding grows neither.
    private MovingBounds[] movingBounds = new MovingBounds[64];
    private float[] movingKeys = new float[64];
    private int movingCount;
    private float movingWidth; // widest x extent among them

    /// <summary>The first moving bounds whose x range can reach <paramref name="minX"/> or beyond.</summary>
    private int FirstMoving(float minX)
    {
        float from = minX - movingWidth;
        int lo = 0, hi = movingCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (movingKeys[mid] < from) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void GatherMovingBounds()
    {
        movingCount = 0;
        movingWidth = 0f;
        foreach (var rec in rigidBodies)
        {
            if (rec.Colliders.Count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool any = false;
            foreach (var r in rec.Colliders)
            {
                if (!r.Registered || r.IsTrigger) continue;
                foreach (var sh in r.Shapes)
                {
                    var b = sh.WorldBoundingBox;
                    min = Vector3.Min(min, b.Min);
                    max = Vector3.Max(max, b.Max);
                    any = true;
                }
            }
            if (!any) continue;
            if (movingCount == movingBounds.Length)
            {
                Array.Resize(ref movingBounds, movingCount * 2);
                Array.Resize(ref movingKeys, movingCount * 2);
            }
            movingKeys[movingCount] = min.X;
            movingWidth = MathF.Max(movingWidth, max.X - min.X);
            movingBounds[movingCount++] = new MovingBounds { Min = min, Max = max, Body = rec };
        }
        Array.Sort(movingKeys, movingBounds, 0, movingCount);
    }

    /// <summary>Shapes of the other bodies (dynamic, kinematic or asleep) that reach into the wheels' boxes this step.</summary>
    private void GatherMovingGround(BodyRecord rec, Vector3 min, Vector3 max)
    {
        for (int k = FirstMoving(min.X); k < movingCount && movingKeys[k] <= max.X; k++)
        {
            ref var m = ref movingBounds[k];
            if (m.Body == rec || !Overlaps(m.Min, m.Max, min, max)) continue;
            foreach (var r in m.Body.Colliders)
            {
                if (!r.Registered || r.IsTrigger) continue;
                foreach (var shape in r.Shapes)
                {
                    var box = shape.WorldBoundingBox;
                    foreach (var w in rec.Wheels)
                        if (Overlaps(box.Min, box.Max, w.groundMin, w.groundMax)) w.groundShapes.Add(shape);
                }
            }
        }
    }

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMax.X >= bMin.X && aMax.Y >= bMin.Y && aMax.Z >= bMin.Z && aMin.X <= bMax.X && aMin.Y <= bMax.Y && aMin.Z <= bMax.Z;

    private static bool Contains(Vector3 outerMin, Vector3 outerMax, Vector3 min, Vector3 max) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    // Room for what a wheel's box meets in a dense part of the city up front: a wheel rolling on into one grows nothing.
    private readonly List<IDynamicTreeProxy> groundQuery = new(256);

    /// <summary>A static triangle in world space with its bounds and owner, and what a ray test needs of it.</summary>
    internal readonly struct GroundTriangle
    {
        public GroundTriangle(Vector3 a, Vector3 b, Vector3 c, ColliderRef owner)
        {
            Ray = new RayTriangle(a, b, c);
            Owner = owner;
            Min = Vector3.Min(a, Vector3.Min(b, c));
            Max = Vector3.Max(a, Vector3.Max(b, c));
        }

        public readonly RayTriangle Ray;
        public readonly Vector3 Min, Max;
        public readonly ColliderRef Owner;

        /// <summary>False for a degenerate triangle, which no ray hits.</summary>
        public bool Hittable => Ray.InvDet != 0f;
    }

    /// <summary>What a ray test reads of a triangle, as plain floats side by side: its corner, edges, face normal
    /// (unnormalised and unit) and the terms of its barycentric solve.</summary>
    internal readonly struct RayTriangle
    {
        public RayTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var e1 = b - a;
            var e2 = c - a;
            var n = Vector3.Cross(e1, e2);
            float nl = n.Length();
            var unit = nl > 1e-9f ? n / nl : Vector3.Zero;
            float d11 = Vector3.Dot(e1, e1), d12 = Vector3.Dot(e1, e2), d22 = Vector3.Dot(e2, e2);
            float det = d11 * d22 - d12 * d12;
            InvDet = det > 1e-12f ? 1f / det : 0f;
            (Ax, Ay, Az) = (a.X, a.Y, a.Z);
            (E1x, E1y, E1z) = (e1.X, e1.Y, e1.Z);
            (E2x, E2y, E2z) = (e2.X, e2.Y, e2.Z);
            (Nx, Ny, Nz) = (n.X, n.Y, n.Z);
            Normal = unit;
            M11 = d11;
            M12 = d12;
            M22 = d22;
        }

        public readonly float Ax, Ay, Az, E1x, E1y, E1z, E2x, E2y, E2z, Nx, Ny, Nz;
        public readonly float M11, M12, M22, InvDet;
        /// <summary>The face normal made unit (zero for a degenerate triangle).</summary>
        public readonly Vector3 Normal;

        /// <summary>Whether the triangle seen from above meets the box seen from above: when not, no ray inside the
        /// box can hit it. (Two triangles of a square share their bounds; a wheel's box mostly lies over one.)</summary>
        public bool FootprintMeets(Vector3 min, Vector3 max)
        {
            float mx = (min.X + max.X) * 0.5f, mz = (min.Z + max.Z) * 0.5f;
            float hx = (max.X - min.X) * 0.5f, hz = (max.Z - min.Z) * 0.5f;
            float bx = Ax + E1x, bz = Az + E1z, cx = Ax + E2x, cz = Az + E2z;
            return EdgeMeets(Ax, Az, bx, bz, cx, cz, mx, mz, hx, hz)
                && EdgeMeets(bx, bz, cx, cz, Ax, Az, mx, mz, hx, hz)
                && EdgeMeets(cx, cz, Ax, Az, bx, bz, mx, mz, hx, hz);
        }

        /// <summary>False when the line across the edge p-q separates the box (centre m, half sizes h) from the
        /// triangle's third corner r's side.</summary>
        private static bool EdgeMeets(float px, float pz, float qx, float qz, float rx, float rz, float mx, float mz, float hx, float hz)
        {
            float nx = pz - qz, nz = qx - px;
            float dp = nx * px + nz * pz, dr = nx * rx + nz * rz;
            float lo = MathF.Min(dp, dr), hi = MathF.Max(dp, dr);
            float c = nx * mx + nz * mz, e = MathF.Abs(nx) * hx + MathF.Abs(nz) * hz;
            return c + e >= lo && c - e <= hi;
        }

        /// <summary>Distance along a unit ray to the triangle, front face only like the tree's triangle test
        /// (rays from behind pass through); a hit on an edge counts, so no ray slips between two triangles.
        /// Only a hit nearer than <paramref name="within"/> pays for the division.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Hit(float ox, float oy, float oz, float dx, float dy, float dz, float within, out float lambda)
        {
            lambda = 0f;
            float denom = dx * Nx + dy * Ny + dz * Nz;
            float aox = Ax - ox, aoy = Ay - oy, aoz = Az - oz;
            float dist = aox * Nx + aoy * Ny + aoz * Nz;
            // Parallel or leaving through the back, the origin behind the face, or the face no nearer than within.
            if ((denom > -1e-6f) | (dist > 0f) | (dist <= within * denom)) return false;
            // The hit point relative to A is p = dir * dist / denom - ao; the tests below use q = p * denom
            // (denom < 0 flips them).
            float qx = dx * dist - aox * denom, qy = dy * dist - aoy * denom, qz = dz * dist - aoz * denom;
            float q1 = qx * E1x + qy * E1y + qz * E1z, q2 = qx * E2x + qy * E2y + qz * E2z;
            float u = M22 * q1 - M12 * q2;
            float v = M11 * q2 - M12 * q1;
            if ((u > 0f) | (v > 0f) | ((u + v) * InvDet < denom)) return false;
            lambda = dist / denom;
            return true;
        }
    }

    /// <summary>The nearest hit of a wheel's ray (its top and direction in the lane <paramref name="ray"/> of the
    /// tire's input rows) among what was gathered for it this step (when the ray lies
    /// <paramref name="inside"/> the box it was gathered for), with the same tests and results as a ray cast
    /// through the tree; the hit's point, normal and distance go into the wheel's lane <paramref name="o"/> of the
    /// body's tire rows, its collider into its contact <paramref name="c"/>. For the rays the side-by-side triangle pass does
    /// not settle: outside their box, or with other shapes gathered too.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool CastWheelRay(BodyRecord rec, WheelCollider w, ref WheelContact c, ref float ray, ref float o, float maxDistance, bool inside, int mask, bool shapes, out BodyRecord? hitBody)
    {
        var origin = new Vector3(TireRow(ref ray, TireIn.OX), TireRow(ref ray, TireIn.OY), TireRow(ref ray, TireIn.OZ));
        var dir = new Vector3(TireRow(ref ray, TireIn.DX), TireRow(ref ray, TireIn.DY), TireRow(ref ray, TireIn.DZ));
        if (rec.GroundStep != StepCount || !inside) return CastWheelRayThroughTree(rec, ref c, ref o, origin, dir, maxDistance, mask, out hitBody);
        hitBody = null;
        var tris = new ReadOnlySpan<RayTriangle>(w.stepTriangles, 0, w.stepTriangleCount);
        int nearest = NearestTriangle(tris, origin, dir, maxDistance, out float best);
        ColliderRef? owner = null;
        Vector3 normal = default;
        bool unit = false;
        if (nearest >= 0)
        {
            owner = w.stepOwners[nearest];
            normal = tris[nearest].Normal;
            unit = true;
        }
        if (shapes)
        {
            // Through copies: a local whose address is taken would live in memory for the loop above too.
            float nearer = best;
            var shapeOwner = owner;
            var shapeNormal = normal;
            if (CastShapes(w.groundShapes, origin, dir, mask, ref nearer, ref shapeOwner, ref shapeNormal))
            {
                (best, owner, normal) = (nearer, shapeOwner, shapeNormal);
                unit = false;
            }
        }
        if (owner is null) return false;
        Put(ref o, TireOut.PX, TireOut.PY, TireOut.PZ, origin + dir * best);
        if (!unit)
        {
            float nl = normal.Length();
            normal = nl > 1e-9f ? normal / nl : -dir;
        }
        Put(ref o, TireOut.NX, TireOut.NY, TireOut.NZ, normal);
        TireRow(ref o, TireOut.Distance) = best;
        if (!ReferenceEquals(c.Collider, owner.Collider)) c.Collider = owner.Collider; // skips the write barrier
        hitBody = owner.Body;
        return true;
    }

    /// <summary>The index of the nearest triangle the ray hits within <paramref name="within"/> (-1 for none) and
    /// its distance (<paramref name="within"/> for none).</summary>
    private static int NearestTriangle(ReadOnlySpan<RayTriangle> tris, Vector3 origin, Vector3 dir, float within, out float distance)
    {
        float best = within;
        int nearest = -1;
        float ox = origin.X, oy = origin.Y, oz = origin.Z, dx = dir.X, dy = dir.Y, dz = dir.Z;
        for (int i = 0; i < tris.Length; i++)
        {
            if (!tris[i].Hit(ox, oy, oz, dx, dy, dz, best, out float lambda) || lambda >= best) continue;
            best = lambda;
            nearest = i;
        }
        distance = best;
        return nearest;
    }

    /// <summary>A wheel's ray through the tree, for a ray that leaves its box (kept out of the common path, whose
    /// frame would otherwise clear the hit's space every time).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool CastWheelRayThroughTree(BodyRecord rec, ref WheelContact c, ref float o, Vector3 origin, Vector3 dir, float maxDistance, int mask, out BodyRecord? hitBody)
    {
        if (!CastRay(origin, dir, out var rh, maxDistance, mask, false, rec, out hitBody)) return false;
        Put(ref o, TireOut.PX, TireOut.PY, TireOut.PZ, rh.Point);
        Put(ref o, TireOut.NX, TireOut.NY, TireOut.NZ, rh.Normal);
        TireRow(ref o, TireOut.Distance) = rh.Distance;
        c.Collider = rh.Collider;
        return true;
    }

    /// <summary>True when one of the shapes is nearer than <paramref name="best"/> was.</summary>
    private static bool CastShapes(List<RigidBodyShape> shapes, Vector3 origin, Vector3 dir, int mask, ref float best, ref ColliderRef? owner, ref Vector3 normal)
    {
        JVector o = origin, d = dir;
        bool nearer = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var r = ((IColliderShape)shape).Ref;
            if (!r.Registered || (mask & (1 << r.Layer)) == 0) continue;
            if (!shape.RayCast(o, d, out var n, out var lambda) || lambda >= best) continue;
            if (lambda <= 0f && n.X == 0f && n.Y == 0f && n.Z == 0f) continue; // starts inside
            best = lambda;
            owner = r;
            normal = n;
            nearer = true;
        }
        return nearer;
    }

    /// <summary>Splits the body's weight over its wheels so that the loads balance about the centre of mass
    /// (loads linear in the wheels' positions; a wheel outside the support gets none).</summary>
    private void ShareWeight(BodyRecord rec)
    {
        var list = rec.Wheels;
        float weight = rec.Rigidbody!.Mass * Gravity.Length();
        int n = list.Count;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        foreach (var w in list)
        {
            double x = w.anchorLocal.X, z = w.anchorLocal.Z;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
        }
        // Normal equations of w_i = a + b x_i + c z_i with sum w = weight and zero moments; regularised so
        // that wheels in one line (a bike) or at one point still get an even split.
        double eps = 1e-6 * (1 + sxx + szz);
        double m00 = n, m01 = sx, m02 = sz, m11 = sxx + eps, m12 = sxz, m22 = szz + eps;
        double det = m00 * (m11 * m22 - m12 * m12) - m01 * (m01 * m22 - m12 * m02) + m02 * (m01 * m12 - m11 * m02);
        double a, b, c;
        if (Math.Abs(det) < 1e-12) { a = weight / n; b = 0; c = 0; }
        else
        {
            // Solve M [a b c] = [weight 0 0] by Cramer's rule.
            a = weight * (m11 * m22 - m12 * m12) / det;
            b = -weight * (m01 * m22 - m12 * m02) / det;
            c = weight * (m01 * m12 - m11 * m02) / det;
        }
        float total = 0f;
        foreach (var w in list)
        {
            w.load = MathF.Max(0f, (float)(a + b * w.anchorLocal.X + c * w.anchorLocal.Z));
            total += w.load;
        }
        if (total > 1e-6f)
        {
            float scale = weight / total;
            foreach (var w in list) w.load *= scale;
        }
    }

    private int substepIndex;
    private int substepsLeft;

    private void SubstepWheels(float h)
    {
        substepIndex++;
        // What a wheel shows of its contact (hit, travel, grounded) is read only between steps: the last
        // sub-step's is written.
        bool last = --substepsLeft <= 0;
        if (wheeledChanged) TakeWheeledBodies();
        foreach (var rec in wheeledBodies)
        {
            var list = rec.Wheels;
            if (list.Count == 0 || !rec.IsDynamic || !rec.J.IsActive) continue;
            // Woken inside the step (by a contact): gather its ground now.
            if (rec.GroundStep != StepCount) GatherGround(rec, stepLength);
            else if (rec.WheelRowCount != list.Count) TakeWheelRows(rec); // a wheel left or joined inside the step
            var j = rec.J;
            ref var d = ref j.Data;
            float invMass = 1f / j.Mass;
            // The tire cancels the velocity the body will have after this sub-step's gravity.
            // (Written to the raw state: the velocity property would wake a body that wants to sleep.)
            var g = rec.Rigidbody!.UseGravity ? Gravity * h : Vector3.Zero;
            V(ref d.Velocity) += g;
            // All suspensions push from the same state first: applied one by one, each push would tilt the
            // body under the next wheel's tire and leave a net sideways impulse (a slow drift at rest).
            // The same pass works out each tire's geometry, which the impulses below do not change, so the
            // tires that follow one another only do the work that depends on the velocities.
            var frame = new BodyFrame(ref d);
            SuspendWheels(rec, list, in frame, in d.InverseInertiaWorld, invMass);
            // Their pushes summed, so the body's turn is worked out once.
            // The bodies under them get theirs in a loop of their own, which is rare: a call in this one would
            // take the sums out of their registers for every wheel.
            Vector3 push = Vector3.Zero, moment = Vector3.Zero;
            bool onBodies = false;
            var contacts = rec.Contacts;
            for (int i = 0; i < list.Count; i++)
            {
                ref var c = ref contacts[i];
                if (!c.Grounded) continue;
                ref float tire = ref TireLane(rec, i);
                var impulse = Take(ref tire, TireOut.NX, TireOut.NY, TireOut.NZ) * (TireRow(ref tire, TireOut.Force) * h);
                push += impulse;
                moment += Vector3.Cross(Take(ref tire, TireOut.PX, TireOut.PY, TireOut.PZ) - frame.Position, impulse);
                onBodies |= c.DynamicGround;
            }
            if (onBodies) PushGrounds(rec, list, h);
            V(ref d.Velocity) += push * invMass;
            V(ref d.AngularVelocity) += Times(in d.InverseInertiaWorld, moment);
            // Tires one after another, each seeing the others' impulses; the order flips every sub-step so that
            // neither side of the car is favoured (a fixed order steers a driven car slowly to one side).
            // The body's velocities stay in locals between the tires (each tire reads what the one before left).
            var velocity = V(ref d.Velocity);
            var angular = V(ref d.AngularVelocity);
            int count = list.Count;
            bool reversed = (substepIndex & 1) != 0;
            for (int n = 0; n < count; n++)
            {
                int i = reversed ? count - 1 - n : n;
                Grip(ref velocity, ref angular, frame.Position, invMass, list[i], ref contacts[i], ref WheelLane(rec, i), ref TireLane(rec, i), h, last);
            }
            V(ref d.Velocity) = velocity - g;
            V(ref d.AngularVelocity) = angular;
        }
    }

    /// <summary>The suspensions' pushes back on the dynamic bodies a body's wheels stand on, in the wheels' order.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PushGrounds(BodyRecord rec, List<WheelCollider> list, float h)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref rec.Contacts[i];
            if (!c.Grounded || !c.DynamicGround) continue;
            ref float tire = ref TireLane(rec, i);
            PushGround(c.Ground!, -(Take(ref tire, TireOut.NX, TireOut.NY, TireOut.NZ) * (TireRow(ref tire, TireOut.Force) * h)), Take(ref tire, TireOut.PX, TireOut.PY, TireOut.PZ));
        }
    }

    /// <summary>Per sub-step contact of one wheel, between its suspension pass and its tire pass: the ground (the
    /// hit's point, normal and distance, the suspension's force and the tire's geometry on the patch are in the
    /// body's tire rows).</summary>
    internal struct WheelContact
    {
        public bool Grounded;
        /// <summary>The heading has a direction along the ground (false when the wheel points into it).</summary>
        public bool Rolls;
        public bool DynamicGround;
        public Collider? Collider;
        public JRigidBody? Ground;
    }

    /// <summary>A body's pose and velocities read once per sub-step for all its wheels' suspension passes, with
    /// its orientation as a matrix (each wheel rotates three vectors by it).</summary>
    private readonly struct BodyFrame
    {
        public readonly Vector3 Position, Velocity, AngularVelocity;
        private readonly Vector3 ax, ay, az; // the orientation's columns

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public BodyFrame(ref RigidBodyData d)
        {
            Position = V(ref d.Position);
            Velocity = V(ref d.Velocity);
            AngularVelocity = V(ref d.AngularVelocity);
            var q = d.Orientation;
            float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
            float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
            float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
            ax = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
            ay = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
            az = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
        }

        public Vector3 Rotate(Vector3 v) => ax * v.X + ay * v.Y + az * v.Z;

        /// <summary><see cref="Rotate(Vector3)"/> of four vectors side by side, a row per coordinate (the same bits).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Rotate(Vector128<float> x, Vector128<float> y, Vector128<float> z, out Vector128<float> rx, out Vector128<float> ry, out Vector128<float> rz)
        {
            rx = Vector128.Create(ax.X) * x + Vector128.Create(ay.X) * y + Vector128.Create(az.X) * z;
            ry = Vector128.Create(ax.Y) * x + Vector128.Create(ay.Y) * y + Vector128.Create(az.Y) * z;
            rz = Vector128.Create(ax.Z) * x + Vector128.Create(ay.Z) * y + Vector128.Create(az.Z) * z;
        }

        public Vector3 PointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - Position);
    }

    /// <summary>Wheels worked out side by side in SIMD lanes, one to a lane: a body's wheels go in blocks of four,
    /// wheel i in block i / 4, lane i % 4.</summary>
    private const int TireLanes = 4;

    // The side-by-side tire's inputs, a row of lanes per quantity (see TireRow); its outputs are the body's
    // tire rows, where a tire worked out on its own puts its own too and the tire pass reads them.
    private readonly float[] tireIn = new float[(int)TireIn.Count * TireLanes];

    // The rays' tops and directions, the headings, the patches' speeds, how squarely the rays meet the ground,
    // the compressions and their speeds along the normal.
    private enum TireIn { OX, OY, OZ, DX, DY, DZ, HX, HY, HZ, VX, VY, VZ, Nd, Compression, Along, Count }

    // The hit's point, unit normal and distance along the ray, then the tire's geometry: its axes along the
    // ground (forward, side), the body's turn under a unit impulse along each (L, T), the patch's speed change per
    // unit impulse along each and a sideways impulse's effect along the heading, the reciprocals of those two, of
    // the rolling wheel's compliance and of the speed slips are measured against, 1 / nd for the spring, and the
    // spring's force.
    private enum TireOut { PX, PY, PZ, NX, NY, NZ, Distance, FX, FY, FZ, SX, SY, SZ, LX, LY, LZ, TX, TY, TZ, InvL, InvS, Cross, ML, MS, InvRolling, InvVref, InvNd, Force, Count }

    /// <summary>The suspension pass of a body's wheels, four at a time in lanes: their rays' ends, box test and
    /// headings side by side, then their rays against the triangles gathered for them side by side (a ray that
    /// leaves its box or may meet other shapes too is cast on its own), then side by side again what the tire and
    /// spring need of the hit and the tires' geometry (a wheel on a moving body, or in a rare case, on its own),
    /// then the springs.</summary>
    private void SuspendWheels(BodyRecord rec, List<WheelCollider> list, in BodyFrame f, in JSymmetricMatrix inverseInertia, float invMass)
    {
        int count = list.Count;
        bool sideBySide = Vector128.IsHardwareAccelerated;
        bool gathered = rec.GroundStep == StepCount;
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        ref float block = ref MemoryMarshal.GetArrayDataReference(rec.WheelRows);
        ref float tires = ref MemoryMarshal.GetArrayDataReference(rec.TireRows);
        var owners = rec.TriangleOwners;
        int slots = rec.TriangleSlots;
        var contacts = rec.Contacts;
        for (int start = 0; start < count; start += TireLanes, block = ref Unsafe.Add(ref block, WheelRowBlock), tires = ref Unsafe.Add(ref tires, TireOutBlock))
        {
            int lanes = Math.Min(TireLanes, count - start);
            int inside = RaysSideBySide(ref block, in f);
            var nearest = TrianglesSideBySide(ref block, ref tires, ref TriangleBlock(rec, start / TireLanes), slots);
            int grounded = 0, onStatic = 0; // lanes whose ray met the ground, and of those the ones on static ground
            for (int l = 0; l < lanes; l++)
            {
                ref var c = ref contacts[start + l];
                ref float settings = ref Unsafe.Add(ref block, l);
                ref float tire = ref Unsafe.Add(ref tires, l);
                bool shapes = WheelRowOf(ref settings, WheelRow.Shapes) != 0f;
                BodyRecord? ground;
                if (gathered && (inside & (1 << l)) != 0 && !shapes)
                {
                    int s = nearest.GetElement(l);
                    if (s < 0) ground = null;
                    else
                    {
                        var owner = owners[(start / TireLanes * slots + s) * TireLanes + l]!;
                        if (!ReferenceEquals(c.Collider, owner.Collider)) c.Collider = owner.Collider; // skips the write barrier
                        ground = owner.Body;
                    }
                }
                else
                {
                    var w = list[start + l];
                    float reach = WheelRowOf(ref settings, WheelRow.Suspension) + WheelRowOf(ref settings, WheelRow.Radius);
                    if (!CastWheelRay(rec, w, ref c, ref Unsafe.Add(ref t, l), ref tire, reach, (inside & (1 << l)) != 0, w.rayMask, shapes, out ground)) ground = null;
                }
                if (ground is null)
                {
                    c.Grounded = false;
                    c.Collider = null;
                    c.Ground = null;
                    continue;
                }
                var groundBody = ground.IsStatic ? null : ground.J;
                c.Grounded = true;
                if (!ReferenceEquals(c.Ground, groundBody)) c.Ground = groundBody; // unchanged mostly: skips the write barrier
                grounded |= 1 << l;
                if (groundBody is null) onStatic |= 1 << l;
            }
            if (grounded == 0) continue;
            HitsSideBySide(ref block, ref tires, in f);
            int together = onStatic != 0 && sideBySide ? onStatic & TiresSideBySide(ref block, ref tires, in f, in inverseInertia, invMass) : 0;
            for (int l = 0; l < lanes; l++)
            {
                if ((grounded & (1 << l)) == 0) continue;
                ref var c = ref contacts[start + l];
                ref float lane = ref Unsafe.Add(ref t, l);
                if ((together & (1 << l)) != 0)
                {
                    c.DynamicGround = false;
                    c.Rolls = true;
                    continue;
                }
                ref float tire = ref Unsafe.Add(ref tires, l);
                var rel = new Vector3(TireRow(ref lane, TireIn.VX), TireRow(ref lane, TireIn.VY), TireRow(ref lane, TireIn.VZ));
                if (c.Ground is not null)
                {
                    rel -= PointVelocity(ref c.Ground.Data, Take(ref tire, TireOut.PX, TireOut.PY, TireOut.PZ));
                    TireRow(ref lane, TireIn.Along) = -Dot(Take(ref tire, TireOut.NX, TireOut.NY, TireOut.NZ), rel);
                }
                var heading = new Vector3(TireRow(ref lane, TireIn.HX), TireRow(ref lane, TireIn.HY), TireRow(ref lane, TireIn.HZ));
                TireRow(ref tire, TireOut.InvNd) = Tire(ref c, ref tire, in f, in inverseInertia, invMass, in list[start + l].solve, heading, c.Ground, rel, TireRow(ref lane, TireIn.Nd));
            }
            SpringsSideBySide(ref block, ref tires);
        }
    }

    /// <summary>Rows of what the sub-steps read of a body's wheels, four wheels to a block and a lane to each wheel,
    /// taken when the ground is gathered: the ray's top, its direction and the steered heading in the body frame,
    /// the radius and suspension, the tire's spin compliance, the ray's box of this step, the spring's settings,
    /// the spin's settings of the step (see <see cref="WheelCollider.SolveConstants"/>) and the spin itself (rate
    /// and angle), and how many shapes other than static triangles the ray may meet this step (a list the ray
    /// then need not look into when there are none). The tire pass keeps the spin here along the step and writes it to the wheel after each
    /// sub-step, so that the sub-steps read nothing of the wheel objects but their contacts.</summary>
    private enum WheelRow
    {
        AX, AY, AZ, DX, DY, DZ, HX, HY, HZ, Radius, Suspension, SpinCompliance, MinX, MinY, MinZ, MaxX, MaxY, MaxZ,
        Load, Stiffness, RestCompression, BumpDamper, ReboundDamper, BottomOut,
        Inertia, InverseInertia, MaxOmega, DriveAccel, BrakeAccel, AirBrakeAccel, BrakeTorque, RollingTorquePerLoad,
        ForwardStiffness, SidewaysStiffness, Omega, Spin, Shapes, Count,
    }

    private const int WheelRowBlock = (int)WheelRow.Count * TireLanes;

    /// <summary>Rows of the triangles gathered for a body's wheels this step, side by side as the wheels are in
    /// their rows: a block of wheels has as many slots as the body's wheel with the most triangles, slot s holding
    /// each wheel's triangle s (a zero normal, which no ray hits, for a wheel with fewer) as the rows of
    /// <see cref="RayTriangle"/> (its corner, edges, unnormalised normal, the terms of its solve, its unit normal),
    /// and the triangles' owners in the same order.</summary>
    private enum TriangleRow { AX, AY, AZ, E1X, E1Y, E1Z, E2X, E2Y, E2Z, NX, NY, NZ, M11, M12, M22, InvDet, UX, UY, UZ, Count }

    private const int TriangleSlot = (int)TriangleRow.Count * TireLanes;

    /// <summary>Slots made room for up front (as many triangles as a wheel has room for up front): a copy made ahead
    /// rolling onto common ground grows nothing.</summary>
    private const int TriangleSlotsAhead = 16;

    /// <summary>The first slot of a block of wheels in the body's triangle rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float TriangleBlock(BodyRecord rec, int block) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rec.TriangleRows), block * rec.TriangleSlots * TriangleSlot);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(ref float rows, TriangleRow row) => Vector128.LoadUnsafe(ref rows, (nuint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float TriangleRowOf(ref float lane, TriangleRow row) => ref Unsafe.Add(ref lane, (nint)((int)row * TireLanes));

    /// <summary>Room in the body's triangle rows for <paramref name="blocks"/> blocks of <paramref name="slots"/> slots.</summary>
    private static void MakeTriangleRows(BodyRecord rec, int blocks, int slots)
    {
        int lanes = blocks * slots * TireLanes;
        if (rec.TriangleRows.Length < lanes * (int)TriangleRow.Count) rec.TriangleRows = new float[Math.Max(lanes, blocks * TriangleSlotsAhead * TireLanes) * (int)TriangleRow.Count];
        if (rec.TriangleOwners.Length < lanes) rec.TriangleOwners = new ColliderRef?[Math.Max(lanes, blocks * TriangleSlotsAhead * TireLanes)];
    }

    /// <summary>Copies the triangles gathered for each wheel of the body into the body's triangle rows.</summary>
    private static void TakeTriangleRows(BodyRecord rec)
    {
        var list = rec.Wheels;
        int blocks = (list.Count + TireLanes - 1) / TireLanes;
        int slots = 0;
        foreach (var w in list) slots = Math.Max(slots, w.stepTriangleCount);
        MakeTriangleRows(rec, blocks, slots);
        rec.TriangleSlots = slots;
        ref float rows = ref MemoryMarshal.GetArrayDataReference(rec.TriangleRows);
        var owners = rec.TriangleOwners;
        for (int i = 0; i < blocks * TireLanes; i++)
        {
            var w = i < list.Count ? list[i] : null;
            int n = w?.stepTriangleCount ?? 0;
            int b = i / TireLanes, lane = i % TireLanes;
            ref float l = ref Unsafe.Add(ref rows, b * slots * TriangleSlot + lane);
            int at = b * slots * TireLanes + lane;
            for (int s = 0; s < slots; s++, l = ref Unsafe.Add(ref l, TriangleSlot), at += TireLanes)
            {
                if (s >= n)
                {
                    // A zero normal is all a ray needs to miss.
                    TriangleRowOf(ref l, TriangleRow.NX) = 0f;
                    TriangleRowOf(ref l, TriangleRow.NY) = 0f;
                    TriangleRowOf(ref l, TriangleRow.NZ) = 0f;
                    if (owners[at] is not null) owners[at] = null;
                    continue;
                }
                ref readonly var t = ref w!.stepTriangles[s];
                TriangleRowOf(ref l, TriangleRow.AX) = t.Ax;
                TriangleRowOf(ref l, TriangleRow.AY) = t.Ay;
                TriangleRowOf(ref l, TriangleRow.AZ) = t.Az;
                TriangleRowOf(ref l, TriangleRow.E1X) = t.E1x;
                TriangleRowOf(ref l, TriangleRow.E1Y) = t.E1y;
                TriangleRowOf(ref l, TriangleRow.E1Z) = t.E1z;
                TriangleRowOf(ref l, TriangleRow.E2X) = t.E2x;
                TriangleRowOf(ref l, TriangleRow.E2Y) = t.E2y;
                TriangleRowOf(ref l, TriangleRow.E2Z) = t.E2z;
                TriangleRowOf(ref l, TriangleRow.NX) = t.Nx;
                TriangleRowOf(ref l, TriangleRow.NY) = t.Ny;
                TriangleRowOf(ref l, TriangleRow.NZ) = t.Nz;
                TriangleRowOf(ref l, TriangleRow.M11) = t.M11;
                TriangleRowOf(ref l, TriangleRow.M12) = t.M12;
                TriangleRowOf(ref l, TriangleRow.M22) = t.M22;
                TriangleRowOf(ref l, TriangleRow.InvDet) = t.InvDet;
                TriangleRowOf(ref l, TriangleRow.UX) = t.Normal.X;
                TriangleRowOf(ref l, TriangleRow.UY) = t.Normal.Y;
                TriangleRowOf(ref l, TriangleRow.UZ) = t.Normal.Z;
                var owner = w.stepOwners[s];
                if (!ReferenceEquals(owners[at], owner)) owners[at] = owner; // mostly the same ground: skips the write barrier
            }
        }
        // Owners past the ones in use let go of their colliders.
        int used = blocks * slots * TireLanes;
        if (rec.TriangleOwnerCount > used) Array.Clear(owners, used, rec.TriangleOwnerCount - used);
        rec.TriangleOwnerCount = used;
    }

    private const int TireOutBlock = (int)TireOut.Count * TireLanes;

    /// <summary>The wheel's lane (its place in the first row) among the body's wheel rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float WheelLane(BodyRecord rec, int wheel) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rec.WheelRows), wheel / TireLanes * WheelRowBlock + wheel % TireLanes);

    /// <summary>The wheel's lane (its place in the first row) among the body's tire rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float TireLane(BodyRecord rec, int wheel) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rec.TireRows), wheel / TireLanes * TireOutBlock + wheel % TireLanes);

    /// <summary>Room in the body's rows for <paramref name="wheels"/> wheels; a copy made ahead gets it then
    /// (<see cref="Prepare"/>), so that its first step once placed makes nothing.</summary>
    private static void MakeWheelRows(BodyRecord rec, int wheels)
    {
        int blocks = (wheels + TireLanes - 1) / TireLanes;
        if (rec.WheelRows.Length < blocks * WheelRowBlock) rec.WheelRows = new float[blocks * WheelRowBlock];
        if (rec.TireRows.Length < blocks * TireOutBlock) rec.TireRows = new float[blocks * TireOutBlock];
        if (rec.Contacts.Length < blocks * TireLanes) rec.Contacts = new WheelContact[blocks * TireLanes];
        MakeTriangleRows(rec, blocks, TriangleSlotsAhead);
    }

    /// <summary>Copies each wheel of the body into its lane of the body's rows (lanes past the last wheel are zero).</summary>
    private static void TakeWheelRows(BodyRecord rec)
    {
        var list = rec.Wheels;
        int blocks = (list.Count + TireLanes - 1) / TireLanes;
        MakeWheelRows(rec, list.Count);
        ref float rows = ref MemoryMarshal.GetArrayDataReference(rec.WheelRows);
        for (int i = 0; i < blocks * TireLanes; i++)
        {
            ref float lane = ref Unsafe.Add(ref rows, i / TireLanes * WheelRowBlock + i % TireLanes);
            if (i >= list.Count)
            {
                for (int row = 0; row < (int)WheelRow.Count; row++) WheelRowOf(ref lane, (WheelRow)row) = 0f;
                continue;
            }
            var w = list[i];
            ref readonly var k = ref w.solve;
            (WheelRowOf(ref lane, WheelRow.AX), WheelRowOf(ref lane, WheelRow.AY), WheelRowOf(ref lane, WheelRow.AZ)) = (w.anchorLocal.X, w.anchorLocal.Y, w.anchorLocal.Z);
            (WheelRowOf(ref lane, WheelRow.DX), WheelRowOf(ref lane, WheelRow.DY), WheelRowOf(ref lane, WheelRow.DZ)) = (w.downLocal.X, w.downLocal.Y, w.downLocal.Z);
            (WheelRowOf(ref lane, WheelRow.HX), WheelRowOf(ref lane, WheelRow.HY), WheelRowOf(ref lane, WheelRow.HZ)) = (w.headingLocal.X, w.headingLocal.Y, w.headingLocal.Z);
            WheelRowOf(ref lane, WheelRow.Radius) = k.Radius;
            WheelRowOf(ref lane, WheelRow.Suspension) = k.Suspension;
            WheelRowOf(ref lane, WheelRow.SpinCompliance) = k.SpinCompliance;
            (WheelRowOf(ref lane, WheelRow.MinX), WheelRowOf(ref lane, WheelRow.MinY), WheelRowOf(ref lane, WheelRow.MinZ)) = (w.groundMin.X, w.groundMin.Y, w.groundMin.Z);
            (WheelRowOf(ref lane, WheelRow.MaxX), WheelRowOf(ref lane, WheelRow.MaxY), WheelRowOf(ref lane, WheelRow.MaxZ)) = (w.groundMax.X, w.groundMax.Y, w.groundMax.Z);
            WheelRowOf(ref lane, WheelRow.Load) = w.load;
            WheelRowOf(ref lane, WheelRow.Stiffness) = k.Spring;
            WheelRowOf(ref lane, WheelRow.RestCompression) = k.RestCompression;
            WheelRowOf(ref lane, WheelRow.BumpDamper) = k.BumpDamper;
            WheelRowOf(ref lane, WheelRow.ReboundDamper) = k.ReboundDamper;
            WheelRowOf(ref lane, WheelRow.BottomOut) = k.BottomOut;
            WheelRowOf(ref lane, WheelRow.Inertia) = k.Inertia;
            WheelRowOf(ref lane, WheelRow.InverseInertia) = k.InverseInertia;
            WheelRowOf(ref lane, WheelRow.MaxOmega) = k.MaxOmega;
            WheelRowOf(ref lane, WheelRow.DriveAccel) = k.DriveAccel;
            WheelRowOf(ref lane, WheelRow.BrakeAccel) = k.BrakeAccel;
            WheelRowOf(ref lane, WheelRow.AirBrakeAccel) = k.AirBrakeAccel;
            WheelRowOf(ref lane, WheelRow.BrakeTorque) = k.BrakeTorque;
            WheelRowOf(ref lane, WheelRow.RollingTorquePerLoad) = k.RollingTorquePerLoad;
            WheelRowOf(ref lane, WheelRow.ForwardStiffness) = k.ForwardStiffness;
            WheelRowOf(ref lane, WheelRow.SidewaysStiffness) = k.SidewaysStiffness;
            WheelRowOf(ref lane, WheelRow.Omega) = w.omega;
            WheelRowOf(ref lane, WheelRow.Spin) = w.spin;
            WheelRowOf(ref lane, WheelRow.Shapes) = w.groundShapes.Count;
        }
        rec.WheelRowCount = list.Count;
        // Contacts past the wheels let go of their ground (a sub-step writes a wheel's before reading it).
        Array.Clear(rec.Contacts, list.Count, rec.Contacts.Length - list.Count);
        TakeTriangleRows(rec);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float WheelRowOf(ref float lane, WheelRow row) => ref Unsafe.Add(ref lane, (nint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(ref float rows, WheelRow row) => Vector128.LoadUnsafe(ref rows, (nuint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float rows, TireIn row, Vector128<float> v) => v.StoreUnsafe(ref rows, (nuint)((int)row * TireLanes));

    /// <summary>Four wheels' rays side by side, as a wheel's own would be worked out: the top (anchor) and direction
    /// in world space and the steered heading, into the tire's input rows. Returns the lanes whose ray lies in
    /// its box of this step at both ends (none for NaN), which may use the gathered ground.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RaysSideBySide(ref float k, in BodyFrame f)
    {
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        f.Rotate(Row(ref k, WheelRow.AX), Row(ref k, WheelRow.AY), Row(ref k, WheelRow.AZ), out var ox, out var oy, out var oz);
        ox = Vector128.Create(f.Position.X) + ox;
        oy = Vector128.Create(f.Position.Y) + oy;
        oz = Vector128.Create(f.Position.Z) + oz;
        f.Rotate(Row(ref k, WheelRow.DX), Row(ref k, WheelRow.DY), Row(ref k, WheelRow.DZ), out var dx, out var dy, out var dz);
        f.Rotate(Row(ref k, WheelRow.HX), Row(ref k, WheelRow.HY), Row(ref k, WheelRow.HZ), out var hx, out var hy, out var hz);
        var length = Row(ref k, WheelRow.Suspension) + Row(ref k, WheelRow.Radius);
        var ex = ox + dx * length;
        var ey = oy + dy * length;
        var ez = oz + dz * length;
        Vector128<float> minX = Row(ref k, WheelRow.MinX), minY = Row(ref k, WheelRow.MinY), minZ = Row(ref k, WheelRow.MinZ);
        Vector128<float> maxX = Row(ref k, WheelRow.MaxX), maxY = Row(ref k, WheelRow.MaxY), maxZ = Row(ref k, WheelRow.MaxZ);
        var inside = Within(ox, minX, maxX) & Within(ex, minX, maxX) & Within(oy, minY, maxY) & Within(ey, minY, maxY)
            & Within(oz, minZ, maxZ) & Within(ez, minZ, maxZ);
        Put(ref t, TireIn.OX, ox);
        Put(ref t, TireIn.OY, oy);
        Put(ref t, TireIn.OZ, oz);
        Put(ref t, TireIn.DX, dx);
        Put(ref t, TireIn.DY, dy);
        Put(ref t, TireIn.DZ, dz);
        Put(ref t, TireIn.HX, hx);
        Put(ref t, TireIn.HY, hy);
        Put(ref t, TireIn.HZ, hz);
        return (int)inside.ExtractMostSignificantBits();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Within(Vector128<float> x, Vector128<float> min, Vector128<float> max) =>
        Vector128.GreaterThanOrEqual(x, min) & Vector128.LessThanOrEqual(x, max);

    /// <summary>Four wheels' rays against the triangles gathered for them, side by side, with the tests and
    /// results of <see cref="NearestTriangle"/> (which each lane's are): the nearest hit within the ray's length,
    /// its point, unit normal and distance into the tire rows (the ray's length and a zero normal for a lane that
    /// hit none), and each lane's triangle, -1 for none. <paramref name="tri"/> is the block's first slot of the
    /// body's triangle rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<int> TrianglesSideBySide(ref float k, ref float o, ref float tri, int slots)
    {
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        Vector128<float> ox = Row(ref t, TireIn.OX), oy = Row(ref t, TireIn.OY), oz = Row(ref t, TireIn.OZ);
        Vector128<float> dx = Row(ref t, TireIn.DX), dy = Row(ref t, TireIn.DY), dz = Row(ref t, TireIn.DZ);
        var best = Row(ref k, WheelRow.Suspension) + Row(ref k, WheelRow.Radius);
        var nearest = Vector128.Create(-1);
        Vector128<float> ux = Vector128<float>.Zero, uy = Vector128<float>.Zero, uz = Vector128<float>.Zero;
        for (int s = 0; s < slots; s++, tri = ref Unsafe.Add(ref tri, TriangleSlot))
        {
            Vector128<float> nx = Row(ref tri, TriangleRow.NX), ny = Row(ref tri, TriangleRow.NY), nz = Row(ref tri, TriangleRow.NZ);
            var denom = dx * nx + dy * ny + dz * nz;
            var aox = Row(ref tri, TriangleRow.AX) - ox;
            var aoy = Row(ref tri, TriangleRow.AY) - oy;
            var aoz = Row(ref tri, TriangleRow.AZ) - oz;
            var dist = aox * nx + aoy * ny + aoz * nz;
            var miss = Vector128.GreaterThan(denom, Vector128.Create(-1e-6f)) | Vector128.GreaterThan(dist, Vector128<float>.Zero)
                | Vector128.LessThanOrEqual(dist, best * denom);
            var qx = dx * dist - aox * denom;
            var qy = dy * dist - aoy * denom;
            var qz = dz * dist - aoz * denom;
            var q1 = qx * Row(ref tri, TriangleRow.E1X) + qy * Row(ref tri, TriangleRow.E1Y) + qz * Row(ref tri, TriangleRow.E1Z);
            var q2 = qx * Row(ref tri, TriangleRow.E2X) + qy * Row(ref tri, TriangleRow.E2Y) + qz * Row(ref tri, TriangleRow.E2Z);
            var m12 = Row(ref tri, TriangleRow.M12);
            var u = Row(ref tri, TriangleRow.M22) * q1 - m12 * q2;
            var v = Row(ref tri, TriangleRow.M11) * q2 - m12 * q1;
            miss |= Vector128.GreaterThan(u, Vector128<float>.Zero) | Vector128.GreaterThan(v, Vector128<float>.Zero)
                | Vector128.LessThan((u + v) * Row(ref tri, TriangleRow.InvDet), denom);
            var lambda = dist / denom;
            // As the triangle loop takes a hit: nearer than the nearest so far (a NaN distance is not).
            miss |= Vector128.GreaterThanOrEqual(lambda, best);
            best = Vector128.ConditionalSelect(miss, best, lambda);
            nearest = Vector128.ConditionalSelect(miss.AsInt32(), nearest, Vector128.Create(s));
            ux = Vector128.ConditionalSelect(miss, ux, Row(ref tri, TriangleRow.UX));
            uy = Vector128.ConditionalSelect(miss, uy, Row(ref tri, TriangleRow.UY));
            uz = Vector128.ConditionalSelect(miss, uz, Row(ref tri, TriangleRow.UZ));
        }
        Put(ref o, TireOut.PX, ox + dx * best);
        Put(ref o, TireOut.PY, oy + dy * best);
        Put(ref o, TireOut.PZ, oz + dz * best);
        Put(ref o, TireOut.NX, ux);
        Put(ref o, TireOut.NY, uy);
        Put(ref o, TireOut.NZ, uz);
        Put(ref o, TireOut.Distance, best);
        return nearest;
    }

    /// <summary>What the spring and tire need of four wheels' hits, side by side (the lanes that missed carry
    /// nothing of use): the compression, the patch's speed (against static ground), its speed along the normal
    /// and how squarely the ray meets the ground (at least 0.1), into the tire's input rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void HitsSideBySide(ref float k, ref float o, in BodyFrame f)
    {
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        Put(ref t, TireIn.Compression, Row(ref k, WheelRow.Suspension) - (Row(ref o, TireOut.Distance) - Row(ref k, WheelRow.Radius)));
        // The body's velocity at the hit point: v + w x (point - position).
        var ax = Row(ref o, TireOut.PX) - Vector128.Create(f.Position.X);
        var ay = Row(ref o, TireOut.PY) - Vector128.Create(f.Position.Y);
        var az = Row(ref o, TireOut.PZ) - Vector128.Create(f.Position.Z);
        Vector128<float> wx = Vector128.Create(f.AngularVelocity.X), wy = Vector128.Create(f.AngularVelocity.Y), wz = Vector128.Create(f.AngularVelocity.Z);
        var vx = Vector128.Create(f.Velocity.X) + (wy * az - wz * ay);
        var vy = Vector128.Create(f.Velocity.Y) + (wz * ax - wx * az);
        var vz = Vector128.Create(f.Velocity.Z) + (wx * ay - wy * ax);
        Vector128<float> nx = Row(ref o, TireOut.NX), ny = Row(ref o, TireOut.NY), nz = Row(ref o, TireOut.NZ);
        Put(ref t, TireIn.VX, vx);
        Put(ref t, TireIn.VY, vy);
        Put(ref t, TireIn.VZ, vz);
        Put(ref t, TireIn.Along, -(nx * vx + ny * vy + nz * vz));
        var nd = -(nx * Row(ref t, TireIn.DX) + ny * Row(ref t, TireIn.DY) + nz * Row(ref t, TireIn.DZ));
        var least = Vector128.Create(0.1f);
        Put(ref t, TireIn.Nd, Vector128.ConditionalSelect(Vector128.LessThan(nd, least), least, nd));
    }

    /// <summary>A lane's place in a row, from the lane's place in the first row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float TireRow(ref float lane, TireIn row) => ref Unsafe.Add(ref lane, (nint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float TireRow(ref float lane, TireOut row) => ref Unsafe.Add(ref lane, (nint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(ref float rows, TireIn row) => Vector128.LoadUnsafe(ref rows, (nuint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(ref float rows, TireOut row) => Vector128.LoadUnsafe(ref rows, (nuint)((int)row * TireLanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float rows, TireOut row, Vector128<float> v) => v.StoreUnsafe(ref rows, (nuint)((int)row * TireLanes));

    /// <summary>What <see cref="Tire"/> works out, for four wheels on static ground at once, with the same
    /// operations in the same order (the same bits). Returns the lanes it holds for: the others (a wheel pointing
    /// into the ground, a reciprocal out of range) go through <see cref="Tire"/> on their own.</summary>
    private int TiresSideBySide(ref float k, ref float o, in BodyFrame f, in JSymmetricMatrix m, float invMass)
    {
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        Vector128<float> nx = Row(ref o, TireOut.NX), ny = Row(ref o, TireOut.NY), nz = Row(ref o, TireOut.NZ);
        Vector128<float> hx = Row(ref t, TireIn.HX), hy = Row(ref t, TireIn.HY), hz = Row(ref t, TireIn.HZ);
        // The heading along the ground, made unit.
        var hn = hx * nx + hy * ny + hz * nz;
        var fx = hx - nx * hn;
        var fy = hy - ny * hn;
        var fz = hz - nz * hn;
        var fl2 = fx * fx + fy * fy + fz * fz;
        int rolls = (int)Vector128.GreaterThan(fl2, Vector128.Create(1e-8f)).ExtractMostSignificantBits();
        // An exact square root and division, not the hardware estimate: the estimate differs between processor
        // makers, and a ride must replay to the bit on any machine.
        var unit = Vector128.Create(1f) / Vector128.Sqrt(fl2);
        fx *= unit;
        fy *= unit;
        fz *= unit;
        var sx = ny * fz - nz * fy;
        var sy = nz * fx - nx * fz;
        var sz = nx * fy - ny * fx;
        var ax = Row(ref o, TireOut.PX) - Vector128.Create(f.Position.X);
        var ay = Row(ref o, TireOut.PY) - Vector128.Create(f.Position.Y);
        var az = Row(ref o, TireOut.PZ) - Vector128.Create(f.Position.Z);
        // The moments of unit impulses along the heading and across it, and the body's turn under them.
        var lx = ay * fz - az * fy;
        var ly = az * fx - ax * fz;
        var lz = ax * fy - ay * fx;
        var qx = ay * sz - az * sy;
        var qy = az * sx - ax * sz;
        var qz = ax * sy - ay * sx;
        Vector128<float> m11 = Vector128.Create(m.M11), m12 = Vector128.Create(m.M12), m13 = Vector128.Create(m.M13);
        Vector128<float> m22 = Vector128.Create(m.M22), m23 = Vector128.Create(m.M23), m33 = Vector128.Create(m.M33);
        var tlx = m11 * lx + m12 * ly + m13 * lz;
        var tly = m12 * lx + m22 * ly + m23 * lz;
        var tlz = m13 * lx + m23 * ly + m33 * lz;
        var tsx = m11 * qx + m12 * qy + m13 * qz;
        var tsy = m12 * qx + m22 * qy + m23 * qz;
        var tsz = m13 * qx + m23 * qy + m33 * qz;
        var im = Vector128.Create(invMass);
        var invL = im + (tlx * lx + tly * ly + tlz * lz);
        var invS = im + (tsx * qx + tsy * qy + tsz * qz);
        var cross = tsx * lx + tsy * ly + tsz * lz;
        var vref = Vector128.Max(Vector128.Abs(Row(ref t, TireIn.VX) * fx + Row(ref t, TireIn.VY) * fy + Row(ref t, TireIn.VZ) * fz), Vector128<float>.One);
        var rolling = Row(ref k, WheelRow.SpinCompliance) + invL;
        var nd = Row(ref t, TireIn.Nd);
        var all = invL * invS * rolling * vref * nd;
        var inv = Vector128<float>.One / all;
        var tiny = Vector128.Create(1e-12f);
        int fine = (int)(Vector128.GreaterThan(all, Vector128.Create(1e-30f)) & ~Vector128.Equals(inv, Vector128<float>.Zero)
            & Vector128.GreaterThan(invL, tiny) & Vector128.GreaterThan(invS, tiny)).ExtractMostSignificantBits();
        Put(ref o, TireOut.FX, fx);
        Put(ref o, TireOut.FY, fy);
        Put(ref o, TireOut.FZ, fz);
        Put(ref o, TireOut.SX, sx);
        Put(ref o, TireOut.SY, sy);
        Put(ref o, TireOut.SZ, sz);
        Put(ref o, TireOut.LX, tlx);
        Put(ref o, TireOut.LY, tly);
        Put(ref o, TireOut.LZ, tlz);
        Put(ref o, TireOut.TX, tsx);
        Put(ref o, TireOut.TY, tsy);
        Put(ref o, TireOut.TZ, tsz);
        Put(ref o, TireOut.InvL, invL);
        Put(ref o, TireOut.InvS, invS);
        Put(ref o, TireOut.Cross, cross);
        Put(ref o, TireOut.ML, invS * rolling * vref * nd * inv);
        Put(ref o, TireOut.MS, invL * rolling * vref * nd * inv);
        Put(ref o, TireOut.InvRolling, invL * invS * vref * nd * inv);
        Put(ref o, TireOut.InvVref, invL * invS * rolling * nd * inv);
        Put(ref o, TireOut.InvNd, invL * invS * rolling * vref * inv);
        return rolls & fine;
    }

    /// <summary>The suspensions' forces of four wheels side by side (the lanes that missed carry nothing of use),
    /// into the tire rows: a preloaded spring with bump and rebound damping, stiffening past full compression,
    /// that never pulls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SpringsSideBySide(ref float k, ref float o)
    {
        ref float t = ref MemoryMarshal.GetArrayDataReference(tireIn);
        var compression = Row(ref t, TireIn.Compression);
        var suspension = Row(ref k, WheelRow.Suspension);
        var rate = Row(ref t, TireIn.Along) * Row(ref o, TireOut.InvNd); // compression speed
        var damper = Vector128.ConditionalSelect(Vector128.GreaterThan(rate, Vector128<float>.Zero), Row(ref k, WheelRow.BumpDamper), Row(ref k, WheelRow.ReboundDamper));
        var force = Row(ref k, WheelRow.Load) + Row(ref k, WheelRow.Stiffness) * (compression - Row(ref k, WheelRow.RestCompression)) + damper * rate;
        force = Vector128.ConditionalSelect(Vector128.GreaterThan(compression, suspension), force + Row(ref k, WheelRow.BottomOut) * (compression - suspension), force);
        // MathF.Max(0f, force) to the bit: NaN is kept, and -0 becomes 0.
        Put(ref o, TireOut.Force, Vector128.ConditionalSelect(Vector128.LessThanOrEqual(force, Vector128<float>.Zero), Vector128<float>.Zero, force));
    }

    /// <summary>The tire's geometry on the patch for this sub-step: its axes along the ground, the body's
    /// response to an impulse along each, and the reciprocals the tire pass multiplies by, all from one division
    /// that also yields the suspension's 1 / <paramref name="nd"/>, which it returns. They go into the wheel's lane
    /// <paramref name="o"/> of the body's tire rows.</summary>
    private static float Tire(ref WheelContact c, ref float o, in BodyFrame f, in JSymmetricMatrix inverseInertia, float invMass,
        in WheelCollider.SolveConstants k, Vector3 heading, JRigidBody? groundBody, Vector3 rel, float nd)
    {
        var n = Take(ref o, TireOut.NX, TireOut.NY, TireOut.NZ);
        var point = Take(ref o, TireOut.PX, TireOut.PY, TireOut.PZ);
        var fwd = heading - n * Dot(heading, n);
        float fl2 = Dot(fwd, fwd);
        bool dynamicGround = groundBody is not null && groundBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        c.DynamicGround = dynamicGround;
        c.Rolls = fl2 > 1e-8f;
        if (!c.Rolls)
        {
            Put(ref o, TireOut.FX, TireOut.FY, TireOut.FZ, Vector3.Zero);
            Put(ref o, TireOut.SX, TireOut.SY, TireOut.SZ, Vector3.Zero);
            return 1f / nd;
        }
        fwd *= InverseSqrt(fl2);
        var side = Vector3.Cross(n, fwd); // unit: the normal and the heading along the ground are unit and square
        var arm = point - f.Position;
        // An impulse along an axis turns the body by I^-1 (arm x axis); the patch's speed along an axis then
        // changes by (turn x arm) . axis = turn . (arm x axis).
        var momentL = Vector3.Cross(arm, fwd);
        var momentS = Vector3.Cross(arm, side);
        var turnL = Times(in inverseInertia, momentL);
        var turnS = Times(in inverseInertia, momentS);
        float invL = invMass + Dot(turnL, momentL);
        float invS = invMass + Dot(turnS, momentS);
        TireRow(ref o, TireOut.Cross) = Dot(turnS, momentL);
        if (dynamicGround)
        {
            ref var gd = ref groundBody!.Data;
            var garm = point - V(ref gd.Position);
            float gInvMass = 1f / groundBody.Mass;
            invL += gInvMass + AlongInertia(in gd.InverseInertiaWorld, Vector3.Cross(garm, fwd));
            invS += gInvMass + AlongInertia(in gd.InverseInertiaWorld, Vector3.Cross(garm, side));
        }
        // Slips are measured against the patch's speed along the heading at the start of the sub-step (at least
        // walking pace), so that the tires acting one after another need no division.
        float vref = MathF.Max(MathF.Abs(Dot(rel, fwd)), SlipReferenceSpeed);
        float rolling = k.SpinCompliance + invL;
        float all = invL * invS * rolling * vref * nd;
        float inv = all > 1e-30f ? 1f / all : 0f;
        float invNd;
        if (inv != 0f && invL > 1e-12f && invS > 1e-12f)
        {
            TireRow(ref o, TireOut.ML) = invS * rolling * vref * nd * inv;
            TireRow(ref o, TireOut.MS) = invL * rolling * vref * nd * inv;
            TireRow(ref o, TireOut.InvRolling) = invL * invS * vref * nd * inv;
            TireRow(ref o, TireOut.InvVref) = invL * invS * rolling * nd * inv;
            invNd = invL * invS * rolling * vref * inv;
        }
        else
        {
            (TireRow(ref o, TireOut.ML), TireRow(ref o, TireOut.MS), TireRow(ref o, TireOut.InvRolling), TireRow(ref o, TireOut.InvVref)) =
                Reciprocals(invL, invS, rolling, vref);
            invNd = 1f / nd;
        }
        Put(ref o, TireOut.FX, TireOut.FY, TireOut.FZ, fwd);
        Put(ref o, TireOut.SX, TireOut.SY, TireOut.SZ, side);
        Put(ref o, TireOut.LX, TireOut.LY, TireOut.LZ, turnL);
        Put(ref o, TireOut.TX, TireOut.TY, TireOut.TZ, turnS);
        TireRow(ref o, TireOut.InvL) = invL;
        TireRow(ref o, TireOut.InvS) = invS;
        return invNd;
    }

    /// <summary>A vector into a lane of three rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float lane, TireOut x, TireOut y, TireOut z, Vector3 v)
    {
        TireRow(ref lane, x) = v.X;
        TireRow(ref lane, y) = v.Y;
        TireRow(ref lane, z) = v.Z;
    }

    /// <summary>A vector from a lane of three rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Take(ref float lane, TireOut x, TireOut y, TireOut z) =>
        new(TireRow(ref lane, x), TireRow(ref lane, y), TireRow(ref lane, z));

    /// <summary>The tire pass of one wheel: what depends on the body's velocity as the wheels before it left it
    /// (<paramref name="velocity"/> and <paramref name="angular"/>, updated in place). On the step's
    /// <paramref name="last"/> sub-step it also writes what the wheel shows of its contact <paramref name="c"/>. The wheel's settings
    /// and spin are its lane <paramref name="k"/> of the body's wheel rows, the tire's geometry its lane
    /// <paramref name="o"/> of the body's tire rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Grip(ref Vector3 velocity, ref Vector3 angular, Vector3 position, float invMass, WheelCollider w, ref WheelContact c, ref float k, ref float o, float h, bool last)
    {
        float r = WheelRowOf(ref k, WheelRow.Radius);
        ref float spin = ref WheelRowOf(ref k, WheelRow.Spin);
        if (!c.Grounded)
        {
            // In the air: the drive spins the wheel freely, the brake stops it.
            float spinning = WheelRowOf(ref k, WheelRow.Omega) + WheelRowOf(ref k, WheelRow.DriveAccel) * h;
            spinning = Mathf.MoveTowards(spinning, 0f, WheelRowOf(ref k, WheelRow.AirBrakeAccel) * h);
            spinning = Within(spinning, WheelRowOf(ref k, WheelRow.MaxOmega));
            w.omega = WheelRowOf(ref k, WheelRow.Omega) = spinning;
            w.spin = spin = WrapAngle(spin + spinning * h);
            if (!last) return;
            w.travel = WheelRowOf(ref k, WheelRow.Suspension);
            w.grounded = false;
            w.hit = default;
            return;
        }

        var point = Take(ref o, TireOut.PX, TireOut.PY, TireOut.PZ);
        var groundBody = c.Ground;
        float force = TireRow(ref o, TireOut.Force);
        var fwd = Take(ref o, TireOut.FX, TireOut.FY, TireOut.FZ);
        var side = Take(ref o, TireOut.SX, TireOut.SY, TireOut.SZ);
        float forwardSlip = 0f, sideSlip = 0f;
        float omega = WheelRowOf(ref k, WheelRow.Omega); // kept in a register along its chain of updates, written back once
        if (c.Rolls)
        {
            var rel = velocity + Vector3.Cross(angular, point - position);
            if (groundBody is not null) rel -= PointVelocity(ref groundBody.Data, point);
            float vL = Dot(rel, fwd);
            float vS = Dot(rel, side);

            omega += WheelRowOf(ref k, WheelRow.DriveAccel) * h;
            float invVref = TireRow(ref o, TireOut.InvVref);
            float kappa = (omega * r - vL) * invVref;
            float tanAlpha = MathF.Abs(vS) * invVref;
            float sigma2 = Sq(kappa * (1f / PeakSlipRatio)) + Sq(tanAlpha * (1f / PeakSlipAngle));
            // The slip angle is at most its tangent: within the peak by the tangent, it is within by the angle
            // too (and the grip is the peak's), so the arctangent is only needed once the tire slides.
            float grip = (sigma2 > 1f ? SlidingGrip(kappa, tanAlpha) : PeakGrip) * force * h;
            float rx = grip * WheelRowOf(ref k, WheelRow.ForwardStiffness);
            float ry = grip * WheelRowOf(ref k, WheelRow.SidewaysStiffness);

            float jy0 = -vS * TireRow(ref o, TireOut.MS);
            float hold = (WheelRowOf(ref k, WheelRow.BrakeTorque) + WheelRowOf(ref k, WheelRow.RollingTorquePerLoad) * force) * h;
            float spinImpulse = WheelRowOf(ref k, WheelRow.Inertia) * omega;
            float jx, jy;
            // Try the wheel held still by the brake: the tire then stops the patch outright. The tire passes on
            // at most rx along the heading, so a wheel spinning beyond what that and the brake can stop is not
            // tried (the margin keeps rounding from skipping a wheel the full test would hold).
            bool held = false;
            if (MathF.Abs(spinImpulse) <= (hold + rx * r) * 1.001f + 1e-6f)
            {
                (jx, jy) = Ellipse(-vL * TireRow(ref o, TireOut.ML), jy0, rx, ry);
                held = MathF.Abs(jx * r - spinImpulse) <= hold;
            }
            else jx = jy = 0f;
            if (held)
            {
                omega = 0f;
            }
            else
            {
                omega += MathF.CopySign(hold, jx * r - spinImpulse) * WheelRowOf(ref k, WheelRow.InverseInertia);
                float slip = omega * r - vL;
                (jx, jy) = Ellipse(slip * TireRow(ref o, TireOut.InvRolling), jy0, rx, ry);
                omega -= jx * r * WheelRowOf(ref k, WheelRow.InverseInertia);
            }
            var impulse = fwd * jx + side * jy;
            velocity += impulse * invMass;
            angular += Take(ref o, TireOut.LX, TireOut.LY, TireOut.LZ) * jx + Take(ref o, TireOut.TX, TireOut.TY, TireOut.TZ) * jy;
            if (c.DynamicGround) PushGround(groundBody!, -impulse, point);
            // The slips reported are what is left after the tire has acted: zero while it holds, the sliding
            // speed once it lets go (before it, the drive asked for would count as a spin).
            if (last && groundBody is null)
            {
                float cross = TireRow(ref o, TireOut.Cross);
                forwardSlip = omega * r - (vL + jx * TireRow(ref o, TireOut.InvL) + jy * cross);
                sideSlip = vS + jx * cross + jy * TireRow(ref o, TireOut.InvS);
            }
            else if (last)
            {
                var after = velocity + Vector3.Cross(angular, point - position) - PointVelocity(ref groundBody!.Data, point);
                forwardSlip = omega * r - Dot(after, fwd);
                sideSlip = Dot(after, side);
            }
        }
        else
        {
            omega = Mathf.MoveTowards(omega, 0f, WheelRowOf(ref k, WheelRow.BrakeAccel) * h);
        }
        omega = Within(omega, WheelRowOf(ref k, WheelRow.MaxOmega));
        w.omega = WheelRowOf(ref k, WheelRow.Omega) = omega;
        w.spin = spin = WrapAngle(spin + omega * h);
        if (!last) return;
        w.travel = Math.Clamp(TireRow(ref o, TireOut.Distance) - r, 0f, WheelRowOf(ref k, WheelRow.Suspension));
        w.grounded = true;
        // Written in place: a whole new hit would be copied in with its collider reference.
        ref var hit = ref w.hit;
        hit.Point = point;
        hit.Normal = Take(ref o, TireOut.NX, TireOut.NY, TireOut.NZ);
        if (!ReferenceEquals(hit.Collider, c.Collider)) hit.Collider = c.Collider; // skips the write barrier
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = sideSlip;
        hit.Force = force;
        hit.ForwardDir = fwd;
        hit.SidewaysDir = side;
    }

    /// <summary>The tire's reciprocals one by one, for the rare case where their product leaves the float range.</summary>
    private static (float, float, float, float) Reciprocals(float invL, float invS, float rolling, float vref) =>
        (invL > 1e-12f ? 1f / invL : 0f, invS > 1e-12f ? 1f / invS : 0f, invL > 1e-12f ? 1f / rolling : 0f, 1f / vref);

    /// <summary>1/sqrt(x) for x &gt; 0, correctly rounded on every processor (the same bits as the side-by-side pass).</summary>
    private static float InverseSqrt(float x) => 1f / MathF.Sqrt(x);

    /// <summary>The grip coefficient once the slips by the slip angle's tangent pass the peak (kept out of the tire
    /// pass's common path).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float SlidingGrip(float kappa, float tanAlpha) =>
        GripOfSquared(Sq(kappa * (1f / PeakSlipRatio)) + Sq(AtanPositive(tanAlpha) * (1f / PeakSlipAngle)));

    /// <summary>Grip coefficient over the combined normalised slip (given squared): full up to the peak, then
    /// falling towards sliding grip.</summary>
    private static float GripOfSquared(float sigma2) =>
        sigma2 <= 1f ? PeakGrip : SlideGrip + (PeakGrip - SlideGrip) * ExpNegative((MathF.Sqrt(sigma2) - 1f) * 0.5f);

    /// <summary>e^-y for y &gt;= 0 to about 2e-7 relative: a power of two and a short series, so the grip curve
    /// needs no library call and gives the same bits on every machine (a replay depends on it).</summary>
    internal static float ExpNegative(float y)
    {
        // e^-y = 2^-z with z = y log2(e) = m + f, m whole, |f| <= 1/2; beyond y = 80 the result is below 2e-35.
        float z = Math.Clamp(y, 0f, 80f) * 1.44269504f;
        float m = MathF.Round(z);
        float t = (m - z) * 0.693147181f; // e^t = 2^-f, |t| <= 0.35
        float p = 1f + t * (1f + t * (0.5f + t * (1f / 6f + t * (1f / 24f + t * (1f / 120f + t * (1f / 720f))))));
        return p * BitConverter.Int32BitsToSingle((127 - (int)m) << 23);
    }

    /// <summary>atan(x) for x &gt;= 0 to within 2e-5 rad: a polynomial, since the tire asks for it hundreds of
    /// times per step.</summary>
    internal static float AtanPositive(float x)
    {
        bool inverted = x > 1f;
        float t = inverted ? 1f / x : x;
        float t2 = t * t;
        float a = t * (0.99997726f + t2 * (-0.33262347f + t2 * (0.19354346f + t2 * (-0.11643287f + t2 * (0.05265332f + t2 * -0.01172120f)))));
        return inverted ? MathF.PI * 0.5f - a : a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (float, float) Ellipse(float x, float y, float rx, float ry)
    {
        if (rx <= 0f || ry <= 0f) return (rx <= 0f ? 0f : Math.Clamp(x, -rx, rx), ry <= 0f ? 0f : Math.Clamp(y, -ry, ry));
        // (x/rx)^2 + (y/ry)^2 <= 1, multiplied through by (rx ry)^2: no division while the tire holds.
        float xr = x * ry, yr = y * rx, rr = rx * ry;
        float e = xr * xr + yr * yr;
        if (e <= rr * rr) return (x, y);
        float f = rr / MathF.Sqrt(e);
        return (x * f, y * f);
    }

    /// <summary>Jitter's vectors have the layout of ours: read and write them in place.</summary>
    private static ref Vector3 V(ref JVector v) => ref Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 PointVelocity(ref RigidBodyData d, Vector3 point) =>
        V(ref d.Velocity) + Vector3.Cross(V(ref d.AngularVelocity), point - V(ref d.Position));

    /// <summary>v · (M v) for a symmetric matrix: the inverse inertia met by an impulse's moment arm.</summary>
    private static float AlongInertia(in JSymmetricMatrix m, Vector3 v) =>
        m.M11 * v.X * v.X + m.M22 * v.Y * v.Y + m.M33 * v.Z * v.Z + 2f * (m.M12 * v.X * v.Y + m.M13 * v.X * v.Z + m.M23 * v.Y * v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Times(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>An impulse on a dynamic body the wheel stands on, waking it.</summary>
    private static void PushGround(JRigidBody ground, Vector3 impulse, Vector3 point)
    {
        if (!ground.IsActive) ground.SetActivationState(true);
        Push(ref ground.Data, 1f / ground.Mass, impulse, point);
    }

    /// <summary>An impulse at a point, written to the raw velocities (Jitter's own impulse call keeps the body from ever sleeping).</summary>
    private static void Push(ref RigidBodyData d, float invMass, Vector3 impulse, Vector3 point)
    {
        V(ref d.Velocity) += impulse * invMass;
        V(ref d.AngularVelocity) += Times(in d.InverseInertiaWorld, Vector3.Cross(point - V(ref d.Position), impulse));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sq(float x) => x * x;

    /// <summary>MathF.Min(MathF.Max(x, -limit), limit) for a positive limit, to the bit (NaN stays NaN), as two
    /// compares: the library's pair also sorts out signed zeros at some length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Within(float x, float limit) => x < -limit ? -limit : x > limit ? limit : x;

    /// <summary>a · b summed in the order <see cref="Vector3.Dot"/> sums it (the same bits), as plain products:
    /// its packed dot instruction is slow on the solver's chains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float WrapAngle(float a)
    {
        const float tau = 2f * MathF.PI;
        // A sub-step turns a wheel by less than a turn (see MaxRpm): one subtraction brings it back.
        if (a > tau) a -= tau;
        else if (a < -tau) a += tau;
        if (a > tau || a < -tau) a %= tau;
        return a;
    }
}
