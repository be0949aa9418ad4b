using System.Numerics;

namespace Curbline.Platform;

/// <summary>An actor that walks or drives itself to <see cref="Destination"/>: over the scene's
/// <see cref="NavigationRoads"/> graph when there is one (along the shortest way between the junctions
/// nearest to it and to the destination), otherwise straight across the ground. It moves its own transform
/// every frame, turning towards the next corner at <see cref="AngularSpeed"/> and speeding up or slowing down
/// at <see cref="Acceleration"/>, and comes to rest <see cref="StoppingDistance"/> short of the destination.</summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top travel speed in m/s.</summary>
    public float Speed = 3.5f;
    /// <summary>Speed change in m/s².</summary>
    public float Acceleration = 8f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>How far short of the destination the agent stops, in metres.</summary>
    public float StoppingDistance;
    /// <summary>Turn the agent's object to face where it goes.</summary>
    public bool UpdateRotation = true;
    /// <summary>Layers whose colliders the agent waits behind when they are in its way (none by default). Other
    /// agents in the way are waited for on any of the layers the agent looks at.</summary>
    public int ObstacleLayers;
    /// <summary>Layers of vehicles that give way to the agent themselves: the agent waits for one going its way or
    /// crossing its lane, never for one that is coming at it or standing (that one is waiting for the agent).</summary>
    public int YieldingLayers;
    /// <summary>How far ahead of its centre, in metres, the agent looks for something in its way.</summary>
    public float ObstacleRange = 20f;
    /// <summary>Half the width of the lane the agent keeps clear ahead of it, in metres.</summary>
    public float Radius = 1f;
    /// <summary>Of two agents waiting for each other the one with the lower number goes first (the older one on a tie).</summary>
    public int AvoidancePriority = 50;
    /// <summary>How far to the right of the roads' middle the agent keeps, in metres (0: on it), so that agents
    /// coming the other way pass it. A destination at a point of the roads is met in the lane too; any other is
    /// gone to as it is (it may be something the agent follows, already in its lane).</summary>
    public float LaneOffset;
    /// <summary>Tightest turn the agent takes a sharp corner on, in metres (0: corners are not slowed for). It slows
    /// in time to go round the corner no wider than this, so a turn from the right-hand lane stays out of the
    /// lane coming the other way.</summary>
    public float CornerRadius;

    private readonly List<Vector3> corners = new();
    private int corner;
    private Vector3 destination;
    private bool hasPath;
    private bool stopped;
    private float currentSpeed;
    private Vector3 velocity;
    private Collider? blocker;
    private NavMeshAgent? blockingAgent;
    private bool plannedStraight;
    private static long created;
    private readonly long order = Interlocked.Increment(ref created);

    /// <summary>Where the agent is going; setting it plans a new way there.</summary>
    public Vector3 Destination
    {
        get => hasPath ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has somewhere to go (a destination was set).</summary>
    public bool HasPath => hasPath;

    /// <summary>Holds the agent where it is (it slows down at its acceleration); clearing it drives on.</summary>
    public bool IsStopped { get => stopped; set => stopped = value; }

    /// <summary>The agent's current velocity in m/s (world space).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>What the agent is waiting behind (null while its way is clear).</summary>
    public Collider? Blocker => blocker;

    /// <summary>The corners of the way still ahead, the destination last.</summary>
    public IReadOnlyList<Vector3> PathCorners => corners.Skip(corner).ToArray();

    /// <summary>Distance along the planned way from the agent to the destination (0 without a destination).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var at = Transform.Position;
            float d = 0f;
            for (int i = corner; i < corners.Count; i++)
            {
                d += Flat(corners[i] - at).Length();
                at = corners[i];
            }
            return d;
        }
    }

    /// <summary>Plans the way to <paramref name="target"/>; false for a target that is not a finite point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasPath = true;
        corners.Clear();
        corner = 0;
        var roads = FindRoads();
        plannedStraight = roads is null;
        if (roads is not null)
        {
            roads.FindPath(Transform.Position, target, corners);
            if (LaneOffset != 0f)
            {
                // Already in the junction the way starts at (a way planned again on the move, as a follower's is):
                // that corner is behind the agent's turn, and going round it again would loop back.
                if (corners.Count > 1 && Flat(corners[0] - Transform.Position).LengthSquared() < 9f * LaneOffset * LaneOffset)
                    corners.RemoveAt(0);
                KeepToLane(roads, target);
            }
        }
        else corners.Add(target);
        return true;
    }

    /// <summary>Moves each corner of the way <see cref="LaneOffset"/> to the right of the legs that meet there
    /// (to where the lanes of the two legs cross; a U-turn's corner only off the leg that comes in).</summary>
    private void KeepToLane(NavigationRoads roads, Vector3 target)
    {
        int last = corners.Count - 1;
        int near = roads.Nearest(target);
        bool atPoint = near >= 0 && Flat(roads.Node(near) - target).LengthSquared() < 1e-4f;
        var from = Transform.Position;
        var fwd = Flat(Transform.Forward);
        for (int i = 0; i <= last; i++)
        {
            var at = corners[i];
            var dirIn = Flat(at - from);
            // Close to the first corner, or past it, the way there says little about the road the agent is on:
            // its heading says more.
            if (i == 0 && dirIn.LengthSquared() < 9f * LaneOffset * LaneOffset && fwd.LengthSquared() > 1e-6f) dirIn = fwd;
            from = at;
            if (dirIn.LengthSquared() < 1e-6f) continue;
            dirIn = Vector3.Normalize(dirIn);
            if (i == last)
            {
                if (atPoint) corners[i] = at + Right(dirIn) * LaneOffset;
                continue;
            }
            var dirOut = Flat(corners[i + 1] - at);
            if (dirOut.LengthSquared() < 1e-6f) dirOut = dirIn;
            dirOut = Vector3.Normalize(dirOut);
            float dot = Vector3.Dot(dirIn, dirOut);
            corners[i] = at + (dot > -0.5f ? (Right(dirIn) + Right(dirOut)) * (LaneOffset / (1f + dot)) : Right(dirIn) * LaneOffset);
        }
    }

    private static Vector3 Right(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>Forgets the destination; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        hasPath = false;
        corners.Clear();
        corner = 0;
    }

    /// <summary>Puts the agent at <paramref name="position"/> and re-plans the way to its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        if (hasPath) SetDestination(destination);
    }

    private NavigationRoads? roads;
    private float roadsLookedUpAt = float.NegativeInfinity;

    // The graph is looked up at most once a second: agents re-plan often and a scene can be large.
    private NavigationRoads? FindRoads()
    {
        if (!roads.IsAlive() && Time.TimeSinceStart - roadsLookedUpAt >= 1f)
        {
            roadsLookedUpAt = Time.TimeSinceStart;
            roads = Runtime.FindObjectOfType<NavigationRoads>(false);
        }
        return roads.IsAlive() && roads.NodeCount > 0 ? roads : null;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        // A way planned before the scene's roads were there (an agent made with its level) goes by them once they are.
        if (hasPath && plannedStraight && FindRoads() is not null) SetDestination(destination);
        var pos = Transform.Position;

        // Corners already reached drop off the way (the last one only once within the stopping distance). A corner
        // inside the agent's turning circle counts as reached (it could only circle it), but no further off than
        // half a road's width: a fast agent that turned for one from further back would cut across the kerb.
        float turning = AngularSpeed > 0f ? MathF.Min(MaxCornerCut, currentSpeed / (AngularSpeed * Mathf.Deg2Rad)) : 0f;
        while (hasPath && corner < corners.Count - 1 && Flat(corners[corner] - pos).Length() < MathF.Max(0.5f + currentSpeed * dt, turning)) corner++;

        float remaining = RemainingDistance;
        bool go = hasPath && !stopped && remaining > StoppingDistance + 1e-3f;
        LookAhead(pos, go);
        bool blocked = blocker is not null;
        go &= !blocked;
        float wanted = 0f;
        if (go)
        {
            // Slow down in time to stop at the destination.
            float braking = MathF.Sqrt(2f * MathF.Max(0.01f, Acceleration) * MathF.Max(0f, remaining - StoppingDistance));
            wanted = MathF.Min(MathF.Min(MathF.Max(0f, Speed), braking), CornerSpeed(pos));
        }
        // Something in the way is braked for twice as hard as a destination.
        float step = MathF.Max(0.01f, Acceleration) * (blocked ? 2f : 1f) * dt;
        currentSpeed = currentSpeed < wanted ? MathF.Min(wanted, currentSpeed + step) : MathF.Max(wanted, currentSpeed - step);

        if (!hasPath || corners.Count == 0 || currentSpeed <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }

        var target = corners[corner];
        var to = Flat(target - pos);
        float dist = to.Length();
        if (dist < 1e-4f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var dir = to / dist;
        var heading = dir;
        if (UpdateRotation)
        {
            // Turn towards the corner; a sharp turn slows the agent until it faces the way.
            var fwd = Flat(Transform.Forward);
            if (fwd.LengthSquared() > 1e-6f)
            {
                fwd = Vector3.Normalize(fwd);
                float angle = MathF.Atan2(Vector3.Cross(fwd, dir).Y, Vector3.Dot(fwd, dir));
                float maxTurn = MathF.Max(0f, AngularSpeed) * Mathf.Deg2Rad * dt;
                float turn = Math.Clamp(angle, -maxTurn, maxTurn);
                heading = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
                if (MathF.Abs(angle) > MathF.PI / 2f) currentSpeed = MathF.Min(currentSpeed, MathF.Max(0.5f, Speed * 0.25f));
                // A sharp turn still to make (a new way that sets off round a corner) is braked into, as a driver
                // would, so that it is taken no wider than the corner radius.
                if (CornerRadius > 0f && MathF.Abs(angle) > SharpTurn)
                    currentSpeed = MathF.Max(MathF.Min(currentSpeed, AngularSpeed * Mathf.Deg2Rad * CornerRadius), currentSpeed - 2f * MathF.Max(0.01f, Acceleration) * dt);
            }
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
            // Move along the blend of heading and direction so that the agent never circles a corner.
            heading = Vector3.Normalize(heading + dir);
        }
        float move = MathF.Min(currentSpeed * dt, dist);
        var delta = heading * move;
        // Height follows the way: interpolate towards the corner's height.
        float rise = (target.Y - pos.Y) * (move / dist);
        var next = pos + delta + new Vector3(0, rise, 0);
        velocity = (next - pos) / dt;
        Transform.Position = next;
    }

    /// <summary>The fastest the agent may go now and still slow, at <see cref="Acceleration"/>, to the speed that
    /// turns a circle of <see cref="CornerRadius"/> by the time it starts turning for the corner ahead.</summary>
    private float CornerSpeed(Vector3 pos)
    {
        if (CornerRadius <= 0f || !UpdateRotation || AngularSpeed <= 0f || corner >= corners.Count - 1) return float.PositiveInfinity;
        var legIn = Flat(corners[corner] - pos);
        var legOut = Flat(corners[corner + 1] - corners[corner]);
        float toCorner = legIn.Length(), outLength = legOut.Length();
        if (toCorner < 1e-3f || outLength < 1e-3f) return float.PositiveInfinity;
        // Only a real turn: a gentle bend is taken at speed.
        if (Vector3.Dot(legIn, legOut) / (toCorner * outLength) > MathF.Cos(SharpTurn)) return float.PositiveInfinity;
        float cornerSpeed = AngularSpeed * Mathf.Deg2Rad * CornerRadius;
        return MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * MathF.Max(0.01f, Acceleration) * MathF.Max(0f, toCorner - CornerRadius));
    }

    /// <summary>Looks for a collider on <see cref="ObstacleLayers"/> in the lane ahead, along the agent's heading
    /// and towards its next corner. The rays start inside the agent's own body, which they therefore do not hit.
    /// Two agents that see each other would wait for ever: the one that goes first drives on.</summary>
    private void LookAhead(Vector3 pos, bool moving)
    {
        blocker = null;
        blockingAgent = null;
        if ((ObstacleLayers | YieldingLayers) == 0 || !moving || ObstacleRange <= 0f) return;
        // At a motorbike's hull height, inside the agent's own body.
        var origin = pos + new Vector3(0, 0.7f, 0);
        var fwd = Flat(Transform.Forward);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var toCorner = corners.Count > 0 ? Flat(corners[corner] - pos) : Vector3.Zero;
        if (Probe(origin, fwd)) return;
        if (toCorner.LengthSquared() > 1f) Probe(origin, Vector3.Normalize(toCorner));
    }

    private const float MaxCornerCut = 6f;

    // Turns sharper than this (radians, about 25 degrees) are slowed for when the agent has a corner radius.
    private const float SharpTurn = 0.44f;

    // Rays this far apart across the lane miss nothing as wide as a motorbike.
    private const float RaySpacing = 0.35f;

    private bool Probe(Vector3 origin, Vector3 dir)
    {
        var side = new Vector3(dir.Z, 0, -dir.X);
        float half = MathF.Max(0f, Radius);
        int perSide = (int)MathF.Ceiling(half / RaySpacing);
        for (int i = -perSide; i <= perSide; i++)
        {
            var offset = perSide == 0 ? Vector3.Zero : side * (half * i / perSide);
            if (!Physics.Raycast(origin + offset, dir, out var hit, ObstacleRange, ObstacleLayers | YieldingLayers) || hit.Collider is not { } c) continue;
            var other = c.GameObject.GetComponent<NavMeshAgent>();
            if (other is not null)
            {
                if (other == this || (other.blockingAgent == this && GoesFirst(other))) continue;
            }
            else if ((ObstacleLayers & (1 << c.GameObject.Layer)) == 0 && !Moving(c, dir)) continue;
            blocker = c;
            blockingAgent = other;
            return true;
        }
        return false;
    }

    /// <summary>A vehicle that gives way itself is waited for while it moves across the lane ahead or along it; one
    /// coming at the agent or standing is waiting for the agent.</summary>
    private static bool Moving(Collider c, Vector3 dir)
    {
        if (c.AttachedRigidbody is not { } body) return false;
        var v = Flat(body.Velocity);
        float speed = v.Length();
        return speed > 1f && Vector3.Dot(v, dir) > -0.7f * speed;
    }

    private bool GoesFirst(NavMeshAgent other) =>
        AvoidancePriority != other.AvoidancePriority ? AvoidancePriority < other.AvoidancePriority : order < other.order;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
