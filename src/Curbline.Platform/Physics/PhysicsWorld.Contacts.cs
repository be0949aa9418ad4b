using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbline.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>How far apart (m) two shapes may be and still count as touching; Jitter also reports
    /// speculative contacts of shapes that are about to meet.</summary>
    private const float TouchSlop = 0.01f;

    private enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private struct Touch
    {
        public ColliderRef A;
        public ColliderRef B;
        public Vector3 Point;
        public Vector3 Normal; // from A towards B
        public Vector3 RelativeVelocity; // A's minus B's at the point
        // The Jitter shapes that made it (lower id first): of several shape pairs of one collider pair, the
        // lowest is kept, whatever order the narrow phase met them in.
        public ulong Shape1, Shape2;
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public ColliderRef A;
        public ColliderRef B;
        public Touch Touch;
    }

    private readonly ContactRecorder contactRecorder;
    // Room for a busy level's pairs up front, so traffic released while riding grows none of these.
    private Dictionary<long, Touch> touches = new(256);
    private Dictionary<long, Touch> lastTouches = new(256);
    private Dictionary<long, Touch> overlaps = new(64);
    private Dictionary<long, Touch> lastOverlaps = new(64);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<ContactEvent> pendingExits = new(16);
    private readonly List<ContactEvent> dispatching = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<long> scratchKeys = new();
    private readonly object touchLock = new();

    private static long PairKey(ColliderRef a, ColliderRef b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Chains our contact bookkeeping after Jitter's own filter (which removes ghost contacts on mesh edges).</summary>
    private sealed class ContactRecorder(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration >= -TouchSlop && shapeA is IColliderShape a && shapeB is IColliderShape b)
                owner.RecordTouch(a.Ref, b.Ref, shapeA, shapeB, pointA, pointB, normal);
            return true;
        }
    }

    private void RecordTouch(ColliderRef a, ColliderRef b, RigidBodyShape sa, RigidBodyShape sb, in JVector pa, in JVector pb, in JVector n)
    {
        long key = PairKey(a, b);
        // Jitter hands the lower shape id first.
        ulong s1 = sa.ShapeId, s2 = sb.ShapeId;
        lock (touchLock)
        {
            if (touches.TryGetValue(key, out var kept) && (kept.Shape1 < s1 || (kept.Shape1 == s1 && kept.Shape2 <= s2))) return;
            var point = ((Vector3)pa + (Vector3)pb) * 0.5f;
            var ja = sa.RigidBody;
            var jb = sb.RigidBody;
            var va = (Vector3)ja.Velocity + Vector3.Cross(ja.AngularVelocity, point - (Vector3)ja.Position);
            var vb = (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, point - (Vector3)jb.Position);
            touches[key] = new Touch { A = a, B = b, Point = point, Normal = n, RelativeVelocity = va - vb, Shape1 = s1, Shape2 = s2 };
        }
    }

    /// <summary>Diffs this step's touching and overlapping collider pairs against the last step's.</summary>
    private void FindContacts()
    {
        // Pairs of bodies that are both at rest were not tested this step; they still touch.
        foreach (var (key, t) in lastTouches)
        {
            if (touches.ContainsKey(key) || !t.A.Registered || !t.B.Registered) continue;
            if (t.A.Body is { } ba && t.B.Body is { } bb && ba.IsResting && bb.IsResting && !ba.Removed && !bb.Removed)
                touches[key] = t;
        }
        foreach (var (key, t) in touches)
            if (!lastTouches.ContainsKey(key)) events.Add(new ContactEvent { Kind = ContactKind.CollisionEnter, A = t.A, B = t.B, Touch = t });
        foreach (var (key, t) in lastTouches)
            if (!touches.ContainsKey(key)) events.Add(new ContactEvent { Kind = ContactKind.CollisionExit, A = t.A, B = t.B, Touch = t });
        (lastTouches, touches) = (touches, lastTouches);
        touches.Clear();

        FindOverlaps();
        foreach (var (key, t) in lastOverlaps)
            if (!overlaps.ContainsKey(key)) events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = t.A, B = t.B });
        foreach (var (key, t) in overlaps)
            events.Add(new ContactEvent { Kind = lastOverlaps.ContainsKey(key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, A = t.A, B = t.B });
        (lastOverlaps, overlaps) = (overlaps, lastOverlaps);
        overlaps.Clear();
        // The pairs came in the order the narrow phase and the tree met them, which follows a hash seeded per
        // process and the history of Jitter's islands: callbacks get them by kind and pair instead, so a ride
        // plays back the same in another process.
        if (events.Count > 1) events.Sort(EventOrder);
    }

    private static readonly Comparison<ContactEvent> EventOrder = static (x, y) =>
    {
        int byKind = KindRank(x.Kind).CompareTo(KindRank(y.Kind));
        return byKind != 0 ? byKind : PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));
    };

    /// <summary>The order the kinds were gathered in (collision enters, exits, trigger exits, the rest), which
    /// the dispatch keeps within exits and within enters.</summary>
    private static int KindRank(ContactKind kind) => kind switch
    {
        ContactKind.CollisionEnter => 0,
        ContactKind.CollisionExit => 1,
        ContactKind.TriggerExit => 2,
        _ => 3,
    };

    /// <summary>Trigger shapes never make contacts (the broad-phase filter drops them); their overlaps are
    /// tested here, against every shape whose bounds they meet.</summary>
    private void FindOverlaps()
    {
        var tree = World.DynamicTree;
        foreach (var trig in triggers)
        {
            if (!trig.Registered || trig.Body is null) continue;
            foreach (var shape in trig.Shapes)
            {
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                tree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape os) continue;
                    var other = os.Ref;
                    if (other == trig || !other.Registered || other.Body is null) continue;
                    if (other.Body == trig.Body && !trig.Body.IsStatic) continue;
                    if (other.Body.IsStatic && trig.Body.IsStatic) continue;
                    if (!LayersCollide(trig.Layer, other.Layer)) continue;
                    long key = PairKey(trig, other);
                    if (overlaps.ContainsKey(key)) continue;
                    var otherShape = (RigidBodyShape)proxy;
                    if (!ShapesOverlap(shape, otherShape)) continue;
                    overlaps[key] = trig.Id < other.Id ? new Touch { A = trig, B = other } : new Touch { A = other, B = trig };
                }
            }
        }
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion qa = ja.Orientation, qb = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>A collider left the world: its open trigger and contact pairs end (once) at the next dispatch.</summary>
    private void EndPairsOf(ColliderRef r)
    {
        scratchKeys.Clear();
        int from = pendingExits.Count;
        foreach (var (key, t) in lastOverlaps)
            if (t.A == r || t.B == r)
            {
                scratchKeys.Add(key);
                pendingExits.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = t.A, B = t.B });
            }
        foreach (var key in scratchKeys) lastOverlaps.Remove(key);
        SortPending(from);
        scratchKeys.Clear();
        from = pendingExits.Count;
        foreach (var (key, t) in lastTouches)
            if (t.A == r || t.B == r)
            {
                scratchKeys.Add(key);
                pendingExits.Add(new ContactEvent { Kind = ContactKind.CollisionExit, A = t.A, B = t.B, Touch = t });
            }
        foreach (var key in scratchKeys) lastTouches.Remove(key);
        SortPending(from);
        scratchKeys.Clear();
    }

    // For ranged sorts, which take only a comparer; it wraps its comparison in a new delegate on every sort, so
    // the step's sort takes the comparison itself.
    private static readonly IComparer<ContactEvent> EventComparer = Comparer<ContactEvent>.Create(EventOrder);

    /// <summary>The exits just queued, of one kind, by pair rather than in the order the pairs were met.</summary>
    private void SortPending(int from)
    {
        if (pendingExits.Count - from > 1) pendingExits.Sort(from, pendingExits.Count - from, EventComparer);
    }

    private void DispatchContacts()
    {
        if (events.Count == 0 && pendingExits.Count == 0) return;
        dispatching.Clear();
        dispatching.AddRange(pendingExits);
        pendingExits.Clear();
        // Exits first, then enters, then stays: a callback sees a consistent order within a step.
        foreach (var e in events) if (e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit) dispatching.Add(e);
        foreach (var e in events) if (e.Kind is ContactKind.TriggerEnter or ContactKind.CollisionEnter) dispatching.Add(e);
        foreach (var e in events) if (e.Kind == ContactKind.TriggerStay) dispatching.Add(e);
        events.Clear();
        var span = CollectionsMarshal.AsSpan(dispatching);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            bool exit = e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit;
            // A collider switched off during this dispatch gets no further enters or stays (its exit is queued).
            if (!exit && (!e.A.Registered || !e.B.Registered)) continue;
            var a = e.A.Collider;
            var b = e.B.Collider;
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                    SendToSide(e.A, b, TriggerEnterCall);
                    SendToSide(e.B, a, TriggerEnterCall);
                    break;
                case ContactKind.TriggerStay:
                    SendToSide(e.A, b, TriggerStayCall);
                    SendToSide(e.B, a, TriggerStayCall);
                    break;
                case ContactKind.TriggerExit:
                    SendToSide(e.A, b, TriggerExitCall);
                    SendToSide(e.B, a, TriggerExitCall);
                    break;
                case ContactKind.CollisionEnter:
                case ContactKind.CollisionExit:
                {
                    var t = e.Touch;
                    var forA = Refill(ref collisionForA, b, t.RelativeVelocity, t.Point, -t.Normal);
                    var forB = Refill(ref collisionForB, a, -t.RelativeVelocity, t.Point, t.Normal);
                    if (e.Kind == ContactKind.CollisionEnter)
                    {
                        SendToSide(e.A, forA, CollisionEnterCall);
                        SendToSide(e.B, forB, CollisionEnterCall);
                    }
                    else
                    {
                        SendToSide(e.A, forA, CollisionExitCall);
                        SendToSide(e.B, forB, CollisionExitCall);
                    }
                    break;
                }
            }
        }
        dispatching.Clear();
    }

    // The callbacks, made with the world: a lambda is only made on its first use, which would be the first
    // contact of its kind while riding.
    private static readonly Action<Component, Collider> TriggerEnterCall = static (c, o) => c.OnTriggerEnter(o);
    private static readonly Action<Component, Collider> TriggerStayCall = static (c, o) => c.OnTriggerStay(o);
    private static readonly Action<Component, Collider> TriggerExitCall = static (c, o) => c.OnTriggerExit(o);
    private static readonly Action<Component, Collision> CollisionEnterCall = static (c, o) => c.OnCollisionEnter(o);
    private static readonly Action<Component, Collision> CollisionExitCall = static (c, o) => c.OnCollisionExit(o);

    // The collisions handed to each side's callbacks, filled again for every contact (see Collision).
    private Collision collisionForA = new(), collisionForB = new();

    private static Collision Refill(ref Collision kept, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        kept.Set(other, relativeVelocity, point, normal);
        return kept;
    }

    /// <summary>Calls every component on the collider's object, and on its rigid body's object when that is another one.</summary>
    private void SendToSide<TArg>(ColliderRef self, TArg arg, Action<Component, TArg> call)
    {
        var go = self.Collider.GameObject;
        if (go.IsAlive()) runtime.SendToComponents(go, arg, call);
        var bodyObject = self.BodyObject;
        if (bodyObject is not null && bodyObject != go && bodyObject.IsAlive()) runtime.SendToComponents(bodyObject, arg, call);
    }
}
