/*
 * Answers ray, sphere and box queries against the physics world's dynamic tree. The public queries
 * call Sync first, then resolve the trigger setting to a plain bool; CastRay, which the wheel
 * solver also uses in mid-step, does not sync. A ray passes its mask, trigger choice and ignored
 * body to the two filters through fields that CastRay sets just before the cast. The volume
 * queries instead collect proxies by bounding box into the shared candidates list, apply the same
 * kind of checks inline and confirm each one with an exact overlap test. Invalid input yields no
 * hit, not an exception.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbline.Platform;

public sealed partial class PhysicsWorld
{
    // Queries run on the main thread only; the filters read these instead of capturing (no allocation per query).
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;
    private BodyRecord? rayIgnoredBody;

    /// <summary>
    /// Decides from the collider's record alone, before the shape itself is tested, so a rejected
    /// shape cannot hide one behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var r = s.Ref;
        if (!r.Registered || r.Body is null || r.Body == rayIgnoredBody) return false;
        // The mask has one bit per layer: a collider on layer 3 passes only if bit value 8 is set.
        if ((rayMask & (1 << r.Layer)) == 0) return false;
        return !r.IsTrigger || rayHitsTriggers;
    }

    // A ray that starts inside a shape reports lambda 0 and no normal: such shapes are not hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;

    /// <summary>
    /// UseGlobal defers to QueriesHitTriggers; a value other than Collide or UseGlobal leaves
    /// triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        Sync();
        return CastRay(origin, direction, out hit, maxDistance, layerMask, HitsTriggers(triggers), null, out _);
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>, skipping one body's shapes.</summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers,
        BodyRecord? ignore, out BodyRecord? hitBody)
    {
        hit = default;
        hitBody = null;
        // NaN needs its own test because NaN <= 0 is false; positive infinity is let through and
        // means no limit.
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        // With a unit direction the returned lambda is a distance in world units: direction (0, 0,
        // 5) and a wall 10 away give 10, not 2.
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        rayIgnoredBody = ignore;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out normal, out lambda)
            : World.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        // Drops the reference, so the field does not keep the body's record alive after the cast.
        rayIgnoredBody = null;
        if (!found || proxy is not IColliderShape s) return false;
        var n = (Vector3)normal;
        float nl = n.Length();
        hit = new RaycastHit
        {
            Collider = s.Ref.Collider,
            Point = origin + dir * lambda,
            Normal = nl > 1e-9f ? n / nl : -dir,
            Distance = lambda,
        };
        hitBody = s.Ref.Body;
        return true;
    }

    /// <summary>
    /// Returns each collider at most once, in no promised order, and static bodies count too,
    /// unlike in CheckBox.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        Sync();
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0f) return [];
        bool withTriggers = HitsTriggers(triggers);
        candidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        World.DynamicTree.Query(candidates, box);
        var found = new List<Collider>();
        // A zero radius is allowed and tested as a tiny sphere, which makes the query a point
        // test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s) continue;
            var r = s.Ref;
            if (!r.Registered || r.Body is null || (layerMask & (1 << r.Layer)) == 0) continue;
            if (r.IsTrigger && !withTriggers) continue;
            // A collider may own several shapes; once one of them overlaps, the others skip the
            // costly narrow test.
            if (found.Contains(r.Collider)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) found.Add(r.Collider);
        }
        candidates.Clear();
        return found.ToArray();
    }

    /// <summary>
    /// Tells whether a non-static body's collider overlaps the turned box; static ones are passed
    /// over, so level geometry never makes it true.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers)
    {
        Sync();
        if (!Finite(center) || !Finite(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f) return false;
        float ql = orientation.Length();
        // A quaternion of near-zero length, such as a default one, has no direction to normalize;
        // other lengths are accepted and made unit below.
        if (!float.IsFinite(ql) || ql < 1e-6f) return false;
        orientation = Quaternion.Normalize(orientation);
        bool withTriggers = HitsTriggers(triggers);
        // The box's bounds in the world: each world axis gets the sum of the rotated half sizes' reach along it.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half sizes (1, 0.5, 2) turned 90 degrees about Y reach (2, 0.5, 1).
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        candidates.Clear();
        World.DynamicTree.Query(candidates, new JBoundingBox(center - reach, center + reach));
        // Flat boxes get a minimal thickness here, while the tree query above keeps the exact
        // bounds.
        var box = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-4f)));
        JQuaternion q = orientation;
        JVector c = center;
        bool found = false;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s) continue;
            var r = s.Ref;
            if (!r.Registered || r.Body is null || r.Body.IsStatic || (layerMask & (1 << r.Layer)) == 0) continue;
            if (r.IsTrigger && !withTriggers) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            JQuaternion bq = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(box, shape, q, bq, c, bp)) continue;
            found = true;
            // One overlap settles the answer; leaving only the loop lets the shared list still be
            // cleared below.
            break;
        }
        candidates.Clear();
        return found;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
