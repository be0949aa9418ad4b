using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Rides the player's bike through a level as a player would: presses the on-screen "Buttons"
/// control scheme on the control dialogue, then drives with the bike's on-screen throttle, brake and steer
/// inputs along <see cref="Route"/> and stops with the object tagged <see cref="DesiredTag"/> (the bike, or
/// its trailer) on <see cref="Goal"/>. Steering follows a point ahead on the route; the speed is planned
/// from the corners ahead and the distance left, and the brakes follow the deceleration that plan needs from
/// the bike's own brakes. Stopped off the bay, it backs up and rides in again. With <see cref="BackIn"/> the route
/// ends in front of the bay and the rig reverses from there onto the goal.</summary>
public sealed class Autopilot : Behaviour
{
    public Vector3[] Route = [];
    public Vector3 Goal;
    public string DesiredTag = BikeParts.PlayerTag;
    /// <summary>Cruising speed on straights, km/h.</summary>
    public float CruiseSpeed = 60f;
    /// <summary>Planned braking, m/s².</summary>
    public float Deceleration = 3f;
    /// <summary>The goal is reached tail first: stop at the route's end, then back straight onto the goal.</summary>
    public bool BackIn;

    private GameControllerScript? gc;
    private MotorbikeController? bike;
    private Transform? parkPoint;
    private int segment;
    private bool pressedControls;
    private ParkingDestination? bay;
    /// <summary>The way in after a missed stop: from where the bike backed up to, straight into the bay.</summary>
    private Vector3[]? approach;
    private Phase phase;
    private float phaseTime;
    private int attempts;

    private enum Phase { Ride, Stopped, Backing, BackingIn, StopBacking }

    /// <summary>Slowest speed of the ride back into the bay, km/h.</summary>
    private const float ApproachSpeed = 12f;
    /// <summary>How far behind the bay the bike backs up before riding in again, m.</summary>
    private const float BackOff = 7f;
    /// <summary>How far behind the arriving part the rig aims while it backs onto the goal, m.</summary>
    private const float BackInLook = 3f;

    /// <summary>True once the bike has stopped on the goal.</summary>
    public bool Arrived { get; private set; }

    protected override void Start() => gc = GetComponent<GameControllerScript>();

    protected override void Update()
    {
        if (!gc.IsAlive()) return;
        if (gc.currentState == GameState.isControlSelection && !pressedControls)
        {
            pressedControls = true;
            var button = gc.controlDialogue.IsAlive()
                ? gc.controlDialogue.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Name == "Buttons")
                : null;
            if (button is not null) button.Click();
            else gc.selectControls(0);
        }
    }

    // Riding runs at the physics rate, so it steers the same however fast the window draws.
    protected override void FixedUpdate()
    {
        if (!gc.IsAlive() || gc.currentState != GameState.isGamePlay) return;
        if (!bike.IsAlive())
        {
            if (!gc.playerRef.IsAlive()) return;
            bike = gc.playerRef.GetComponent<MotorbikeController>();
            parkPoint = DesiredTag == BikeParts.PlayerTag ? gc.playerRef.Transform : FindTagged(gc.playerRef.Transform, DesiredTag) ?? gc.playerRef.Transform;
            bay = gc.DestinationPoint.IsAlive() ? gc.DestinationPoint!.GetComponent<ParkingDestination>() : null;
            segment = 0;
            phase = Phase.Ride;
            approach = null;
            Arrived = false;
            if (!bike.IsAlive()) return;
        }
        phaseTime += Time.FixedDeltaTime;
        switch (phase)
        {
            case Phase.Ride: Drive(bike!); break;
            case Phase.Stopped: Wait(bike!); break;
            case Phase.BackingIn: BackOnto(bike!); break;
            default: Back(bike!); break;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseTime = 0f;
    }

    // Stopped where the ride ended: in the bay the hold runs and the level clears; off it (past the bay, or
    // beside it after a wide last corner) the hold never starts, so back up and ride in again.
    private void Wait(MotorbikeController b)
    {
        b.ThrottleInput = 0;
        b.BrakeInput = 0;
        b.SteerInput = 0;
        // Without a parking bay (a finish line) there is nothing to tell a miss by.
        if (!bay.IsAlive() || bay!.Holding) { phaseTime = 0f; return; }
        if (phaseTime < 1f || attempts >= 4) return;
        attempts++;
        if (BackIn)
        {
            Enter(Phase.BackingIn);
            return;
        }
        var fwd = Flat(b.Transform.Forward);
        var toGoal = Flat(Goal) - Flat(ParkPosition(b));
        // Goal well ahead and nearly straight on: ride in from here. Otherwise back away from it first (never
        // with a trailer, which folds up when pushed).
        bool ahead = Vector3.Dot(toGoal, fwd) > 2f && MathF.Abs(Vector3.Cross(fwd, toGoal).Y) < 0.5f * Vector3.Dot(toGoal, fwd);
        if (ahead || DesiredTag != BikeParts.PlayerTag) RideIn(b);
        else Enter(Phase.Backing);
    }

    // Backing up: held brakes at a standstill select reverse, and in reverse the brake drives; the throttle then
    // brakes the bike to a stop and, standing still, selects first gear again.
    private void Back(MotorbikeController b)
    {
        b.SteerInput = 0;
        var fwd = Flat(b.Transform.Forward);
        float behind = Vector3.Dot(Flat(Goal) - Flat(ParkPosition(b)), fwd);
        if (phase == Phase.Backing)
        {
            b.ThrottleInput = 0;
            b.BrakeInput = 0.6f;
            // Backing through the bay starts the hold as well: stop there and let it run.
            if (behind > BackOff || phaseTime > 8f || (bay.IsAlive() && bay!.Holding)) Enter(Phase.StopBacking);
            return;
        }
        b.BrakeInput = 0;
        b.ThrottleInput = b.CurrentGear >= 1 ? 0 : 0.6f;
        if (b.CurrentGear < 1 || b.Speed >= 0.5f) return;
        if (bay.IsAlive() && bay!.Holding) Enter(Phase.Stopped);
        else if (BackIn) Enter(Phase.Stopped);
        else RideIn(b);
    }

    // Reversing onto the goal along the line from the route's end: in reverse the tail swings the way the bar
    // is turned, so steer towards a point a little further along the line behind the part that must arrive.
    private void BackOnto(MotorbikeController b)
    {
        var fwd = Flat(b.Transform.Forward);
        if (fwd.LengthSquared() < 1e-4f) return;
        fwd = Vector3.Normalize(fwd);
        var pos = Flat(ParkPosition(b));
        var start = Flat(Route.Length > 0 ? Route[^1] : b.Transform.Position);
        var goal = Flat(Goal);
        var line = goal - start;
        float length = line.Length();
        line = length > 1e-3f ? line / length : -fwd;
        float along = Vector3.Dot(pos - start, line);
        var aim = start + line * (MathF.Max(along, 0f) + BackInLook);
        var to = aim - pos;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, -fwd)) * 180f / MathF.PI;
        b.SteerInput = Math.Clamp(angle / 30f, -1f, 1f);
        b.ThrottleInput = 0;
        // In reverse the brake drives: ease off for the last metres.
        b.BrakeInput = length - along > 3f ? 0.6f : 0.35f;
        // On until the trailer is well in: the hold starts as soon as its tail crosses into the bay.
        if (along >= length - 0.2f || phaseTime > 25f) Enter(Phase.StopBacking);
    }

    private void RideIn(MotorbikeController b)
    {
        var from = Flat(ParkPosition(b));
        var goal = Flat(Goal);
        // Line up on the last leg of the route a few metres out, so the bike rolls in straight.
        var path = FlatRoute(from);
        var dir = path[^1] - path[^2];
        dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.Normalize(goal - from);
        var lineUp = goal - dir * 3f;
        approach = Vector3.Dot(lineUp - from, dir) > 1f ? [from, lineUp, goal] : [from, goal];
        segment = 0;
        Arrived = false;
        Enter(Phase.Ride);
    }

    /// <summary>The route on the ground (or straight from <paramref name="pos"/> to the goal without one), kept
    /// between fixed steps: it is read on every one.</summary>
    private Vector3[] FlatRoute(Vector3 pos)
    {
        if (Route.Length < 2)
        {
            direct[0] = pos;
            direct[1] = Flat(Goal);
            return direct;
        }
        if (flatSource != Route)
        {
            flatSource = Route;
            flatRoute = Route.Select(Flat).ToArray();
        }
        return flatRoute;
    }

    private readonly Vector3[] direct = new Vector3[2];
    private Vector3[]? flatSource;
    private Vector3[] flatRoute = [];

    private Vector3 ParkPosition(MotorbikeController b) => parkPoint.IsAlive() ? parkPoint!.Position : b.Transform.Position;

    private static Transform? FindTagged(Transform root, string tag)
    {
        if (root.GameObject.Tag == tag) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var hit = FindTagged(root.GetChild(i), tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    private void Drive(MotorbikeController b)
    {
        if (b.ControlMode == 0) b.ControlMode = 1;
        var pos = Flat(b.Transform.Position);
        var fwd = Flat(b.Transform.Forward);
        if (fwd.LengthSquared() < 1e-4f) return;
        fwd = Vector3.Normalize(fwd);
        float speed = b.Speed / 3.6f;

        // Progress along the route: move to the next segment once past the end of this one.
        var path = approach ?? FlatRoute(pos);
        while (segment < path.Length - 2 && Projection(pos, path[segment], path[segment + 1]) >= 1f) segment++;

        // Offset between the bike and the part that must reach the goal (the trailer sits behind the bike).
        // Before backing in, the bike itself stops on the route's end.
        float lag = parkPoint is null || (BackIn && approach is null) ? 0 : Vector3.Dot(pos - Flat(parkPoint.Position), fwd);
        float remaining = RemainingDistance(pos, path) - lag;

        // Steering: aim at a point ahead on the route.
        float look = Math.Clamp(3.5f + speed * 0.55f, 3.5f, 16f);
        var aim = PointAhead(pos, path, look);
        var to = aim - pos;
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 22f, -1f, 1f);

        // Speed: slow for sharp corners ahead and come to a stop on the goal. Beside the target speed, the
        // deceleration each of them needs from here: the brakes give that, so the bike keeps to the plan
        // instead of trailing it by the speed a proportional brake needs to bite.
        float target = (approach is null ? CruiseSpeed : ApproachSpeed) / 3.6f;
        float need = 0f;
        float along = DistanceToVertex(pos, path, segment + 1);
        // Look ahead at least as far as it takes to brake from the current speed.
        float horizon = MathF.Max(120f, speed * speed / (2 * Deceleration) + 40f);
        for (int i = segment + 1; i < path.Length - 1 && along < horizon; i++)
        {
            float turn = TurnAngle(path[i - 1], path[i], path[i + 1]);
            float vc = turn > 60 ? 4.5f : turn > 30 ? 7f : turn > 12 ? 11f : target;
            // Over a crest (the top or foot of a ramp) the tyres unload: take it slowly and straight.
            if (Route.Length == path.Length && MathF.Abs(Slope(Route[i - 1], Route[i]) - Slope(Route[i], Route[i + 1])) > 4f) vc = MathF.Min(vc, 5f);
            // Steering aims a look-ahead distance in front, so the turn begins that far before the corner:
            // be down to the corner speed there, braking upright rather than leaned over.
            float turnIn = Math.Clamp(3.5f + vc * 0.55f, 3.5f, 16f) + 3f;
            target = MathF.Min(target, MathF.Sqrt(vc * vc + 2 * Deceleration * MathF.Max(0, along - turnIn)));
            need = MathF.Max(need, StoppingDeceleration(speed, vc, along - turnIn));
            along += Vector3.Distance(path[i], path[i + 1]);
        }
        target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(0, remaining - 0.3f)) + (remaining > 1.2f ? 1f : 0f));
        need = MathF.Max(need, StoppingDeceleration(speed, 0f, remaining - 0.3f));

        if (remaining < 0.6f || Arrived)
        {
            Arrived = true;
            b.ThrottleInput = 0;
            b.BrakeInput = speed > 0.4f ? 1f : 0f;
            b.SteerInput = 0;
            if (speed <= 0.4f) Enter(Phase.Stopped);
            return;
        }
        float err = target - speed;
        if (need > Deceleration * 0.85f || err < -0.8f)
        {
            b.ThrottleInput = 0;
            float brake = Math.Clamp(need / FullBrakeDeceleration(b) + MathF.Max(0f, -err) * 0.1f, 0.1f, 1f);
            // Steering hard the tyres have little grip to spare: brake gently rather than not at all.
            if (MathF.Abs(steer) > 0.35f && err > -4f) brake = MathF.Min(brake, 0.4f);
            b.BrakeInput = brake;
        }
        else if (err > 0.3f)
        {
            b.ThrottleInput = Math.Clamp(0.25f + err * 0.12f, 0.2f, 0.8f);
            b.BrakeInput = 0;
        }
        else
        {
            // Holding the speed: a strong engine pulls away on a whiff of throttle, so none once up to speed.
            b.ThrottleInput = err > 0f ? 0.15f : 0f;
            b.BrakeInput = 0;
        }
        // Leaned over, the rear tyre has little grip left for the engine: roll the throttle on gently.
        if (MathF.Abs(b.Lean) > 15f || MathF.Abs(steer) > 0.3f) b.ThrottleInput = MathF.Min(b.ThrottleInput, 0.3f);
        // Steer less hard at speed, where the bike leans a long way for small angles.
        b.SteerInput = steer * (speed > 12 ? 0.6f : 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Deceleration (m/s²) that brings <paramref name="speed"/> down to <paramref name="to"/> within
    /// <paramref name="distance"/> metres; none when already slow enough.</summary>
    private static float StoppingDeceleration(float speed, float to, float distance)
    {
        if (speed <= to) return 0f;
        return (speed * speed - to * to) / (2f * MathF.Max(0.5f, distance));
    }

    /// <summary>The deceleration of the bike on full brakes: its brake torques at its wheels, at most what the
    /// tyres hold (with the margin the anti-lock keeps).</summary>
    private static float FullBrakeDeceleration(MotorbikeController b)
    {
        float mass = b.Body.IsAlive() ? b.Body!.Mass : b.BodyMass;
        float rf = b.FrontWheel.IsAlive() ? b.FrontWheel!.Radius : 0.3f;
        float rr = b.RearWheel.IsAlive() ? b.RearWheel!.Radius : 0.3f;
        float torque = b.FrontBrakeTorque / MathF.Max(0.1f, rf) + b.RearBrakeTorque / MathF.Max(0.1f, rr);
        float grip = 0.75f * MotorbikeDynamics.Gravity * MathF.Max(0.1f, b.TractionLimit);
        return Math.Clamp(torque / MathF.Max(1f, mass), 1f, grip);
    }

    private static float Projection(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / len2;
    }

    private float RemainingDistance(Vector3 pos, Vector3[] path)
    {
        var a = path[segment];
        var b = path[segment + 1];
        float t = Math.Clamp(Projection(pos, a, b), 0, 1);
        float d = Vector3.Distance(Vector3.Lerp(a, b, t), b);
        for (int i = segment + 1; i < path.Length - 1; i++) d += Vector3.Distance(path[i], path[i + 1]);
        // Past the end of the last segment the distance turns negative.
        if (segment == path.Length - 2) d = (1 - Projection(pos, a, b)) * Vector3.Distance(a, b);
        return d;
    }

    private float DistanceToVertex(Vector3 pos, Vector3[] path, int vertex)
    {
        if (vertex >= path.Length) return float.PositiveInfinity;
        var a = path[segment];
        var b = path[segment + 1];
        float t = Math.Clamp(Projection(pos, a, b), 0, 1);
        return Vector3.Distance(Vector3.Lerp(a, b, t), b);
    }

    private Vector3 PointAhead(Vector3 pos, Vector3[] path, float distance)
    {
        var a = path[segment];
        var b = path[segment + 1];
        float t = Math.Clamp(Projection(pos, a, b), 0, 1);
        var at = Vector3.Lerp(a, b, t);
        int i = segment;
        while (true)
        {
            var next = path[i + 1];
            float left = Vector3.Distance(at, next);
            if (left >= distance || i + 2 >= path.Length)
            {
                if (left < 1e-4f) return next + (next - path[i]) / MathF.Max(1e-3f, Vector3.Distance(next, path[i])) * distance;
                return at + (next - at) / left * MathF.Min(distance, MathF.Max(left, distance));
            }
            distance -= left;
            at = next;
            i++;
        }
    }

    /// <summary>Climb of a segment in degrees.</summary>
    private static float Slope(Vector3 a, Vector3 b)
    {
        float run = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        return MathF.Atan2(b.Y - a.Y, MathF.Max(run, 1e-3f)) * 180f / MathF.PI;
    }

    private static float TurnAngle(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = b - a;
        var v = c - b;
        if (u.LengthSquared() < 1e-6f || v.LengthSquared() < 1e-6f) return 0;
        float cos = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(cos, -1, 1)) * 180f / MathF.PI;
    }
}
