using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Drives the player's car through a car level as a player would: picks the "Buttons" control
/// scheme, presses the engine button, then drives with the car's throttle, brake and steering along
/// <see cref="Route"/> and stops on <see cref="Goal"/>. Steering follows a point ahead on the route; the
/// speed is planned from the corners ahead and the distance left. With <see cref="BackIn"/> the route ends in
/// front of the bay and the car reverses from there until its trailer is on the goal.</summary>
public sealed class CarAutopilot : Behaviour
{
    public Vector3[] Route = [];
    public Vector3 Goal;
    /// <summary>Cruising speed on straights, km/h.</summary>
    public float CruiseSpeed = 55f;
    /// <summary>Planned braking, m/s².</summary>
    public float Deceleration = 3.5f;
    /// <summary>The goal is reached by the trailer, tail first: stop at the route's end, then back onto the goal.</summary>
    public bool BackIn;

    private BackupGameControllerScript? gc;
    private CarController? car;
    private Vector3[] path = [];
    private int segment;
    private bool pressedControls, pressedEngine;
    private Transform? trailer;
    private bool backing;
    private float stoppedFor;

    /// <summary>Speed of the car backing onto the goal, m/s.</summary>
    private const float BackInSpeed = 2.5f;
    /// <summary>How far behind the trailer the car aims while it backs, m.</summary>
    private const float BackInLook = 3f;

    /// <summary>True once the car has stopped on the goal.</summary>
    public bool Arrived { get; private set; }

    protected override void Start() => gc = GetComponent<BackupGameControllerScript>();

    protected override void Update()
    {
        if (!gc.IsAlive()) return;
        if (gc.currentState == BackupGameControllerScript.GameState.isControlSelection && !pressedControls)
        {
            pressedControls = true;
            Click(gc.controlDialogue, "Buttons", () => gc.selectControls(0));
        }
        if (gc.currentState == BackupGameControllerScript.GameState.isWaitForStart && !pressedEngine)
        {
            pressedEngine = true;
            var engine = gc.engineButton >= 0 && gc.engineButton < gc.controls.Length ? gc.controls[gc.engineButton] : null;
            var button = engine.IsAlive() ? engine.GetComponent<UIButton>() : null;
            if (button is not null) button.Click();
            else gc.toggleEngine();
        }
        if (gc.currentState != BackupGameControllerScript.GameState.isGamePlay) return;
        if (!car.IsAlive())
        {
            car = gc.PlayerCar;
            segment = 0;
            path = (Route.Length >= 2 ? Route : [Goal, Goal]).Select(Flat).ToArray();
            backing = false;
            stoppedFor = 0f;
            if (car is null) return;
            trailer = car.Transform.FindDeep(BikeParts.CargoBox);
        }
        if (backing) Back(car);
        else Drive(car);
    }

    // Reversing along the line from the route's end to the goal: in reverse the tail swings the way the wheel
    // is turned, so steer towards a point a little further along the line behind the trailer. In reverse the
    // brake pedal drives and the throttle brakes; at a standstill the handbrake holds the car for the bay.
    private void Back(CarController c)
    {
        var fwd = Flat(c.Transform.Forward);
        if (fwd.LengthSquared() < 1e-4f) return;
        fwd = Vector3.Normalize(fwd);
        var pos = Flat(trailer.IsAlive() ? trailer!.Position : c.Transform.Position);
        var start = path[^1];
        var goal = Flat(Goal);
        var line = goal - start;
        float length = line.Length();
        line = length > 1e-3f ? line / length : -fwd;
        float along = Vector3.Dot(pos - start, line);
        float reverse = -c.ForwardSpeed / 3.6f;
        // On until the trailer is well in: the hold starts as soon as its tail crosses into the bay.
        if (along >= length - 0.2f || Arrived)
        {
            Arrived = true;
            c.SteerInput = 0;
            c.BrakeInput = 0;
            c.ThrottleInput = reverse > 0.4f ? 0.8f : 0f;
            c.HandbrakeInput = reverse > 0.4f ? 0f : 1f;
            return;
        }
        var aim = start + line * (MathF.Max(along, 0f) + BackInLook);
        var to = aim - pos;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, -fwd)) * Mathf.Rad2Deg;
        c.SteerInput = Math.Clamp(angle / 25f, -1f, 1f);
        c.ThrottleInput = 0;
        c.HandbrakeInput = 0;
        float target = length - along > 3f ? BackInSpeed : 1.2f;
        c.BrakeInput = reverse < target ? 0.5f : 0f;
    }

    private static void Click(GameObject? dialogue, string name, Action fallback)
    {
        var button = dialogue.IsAlive() ? dialogue.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Name == name) : null;
        if (button is not null) button.Click();
        else fallback();
    }

    private void Drive(CarController c)
    {
        var pos = Flat(c.Transform.Position);
        var fwd = Flat(c.Transform.Forward);
        if (fwd.LengthSquared() < 1e-4f) return;
        fwd = Vector3.Normalize(fwd);
        float speed = c.ForwardSpeed / 3.6f;

        while (segment < path.Length - 2 && Projection(pos, path[segment], path[segment + 1]) >= 1f) segment++;
        float remaining = RemainingDistance(pos);

        float look = Math.Clamp(4f + MathF.Abs(speed) * 0.5f, 4f, 14f);
        var to = PointAhead(pos, look) - pos;
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * Mathf.Rad2Deg;
        // Positive for a point to the right, the way a positive steer input turns the car.
        float steer = Math.Clamp(angle / 25f, -1f, 1f);

        float target = CruiseSpeed / 3.6f;
        float along = Vector3.Distance(ClosestOnSegment(pos), path[segment + 1]);
        for (int i = segment + 1; i < path.Length - 1 && along < 150f; i++)
        {
            float turn = TurnAngle(path[i - 1], path[i], path[i + 1]);
            float vc = turn > 60 ? 5.5f : turn > 30 ? 8f : turn > 12 ? 12f : target;
            target = MathF.Min(target, MathF.Sqrt(vc * vc + 2 * Deceleration * MathF.Max(0, along - 6f)));
            along += Vector3.Distance(path[i], path[i + 1]);
        }
        target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(0, remaining - 0.3f)) + (remaining > 1.5f ? 0.8f : 0f));

        if (remaining < 0.8f || Arrived)
        {
            Arrived = true;
            c.ThrottleInput = 0;
            c.BrakeInput = speed > 0.3f ? 1f : 0f;
            c.HandbrakeInput = speed <= 0.3f ? 1f : 0f;
            c.SteerInput = 0;
            // Pulled up in front of the bay: from a standstill, back in.
            if (BackIn && speed <= 0.3f && (stoppedFor += Time.DeltaTime) > 0.5f)
            {
                backing = true;
                Arrived = false;
                c.HandbrakeInput = 0f;
            }
            return;
        }
        float err = target - speed;
        c.ThrottleInput = err > 0.2f ? Math.Clamp(0.3f + err * 0.15f, 0.2f, 1f) : 0f;
        c.BrakeInput = err < -0.8f ? Math.Clamp(-err * 0.2f, 0.15f, 1f) : 0f;
        c.HandbrakeInput = 0;
        c.SteerInput = steer;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Projection(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / len2;
    }

    private Vector3 ClosestOnSegment(Vector3 pos)
    {
        var a = path[segment];
        var b = path[segment + 1];
        return Vector3.Lerp(a, b, Math.Clamp(Projection(pos, a, b), 0, 1));
    }

    private float RemainingDistance(Vector3 pos)
    {
        var a = path[segment];
        var b = path[segment + 1];
        if (segment == path.Length - 2) return (1 - Projection(pos, a, b)) * Vector3.Distance(a, b);
        float d = Vector3.Distance(ClosestOnSegment(pos), b);
        for (int i = segment + 1; i < path.Length - 1; i++) d += Vector3.Distance(path[i], path[i + 1]);
        return d;
    }

    private Vector3 PointAhead(Vector3 pos, float distance)
    {
        var at = ClosestOnSegment(pos);
        for (int i = segment; i < path.Length - 1; i++)
        {
            var next = path[i + 1];
            float left = Vector3.Distance(at, next);
            if (left >= distance || i + 2 >= path.Length)
            {
                var dir = next - path[i];
                float len = dir.Length();
                if (len < 1e-4f) return next;
                return left >= distance ? at + (next - at) / MathF.Max(left, 1e-4f) * distance : next + dir / len * (distance - left);
            }
            distance -= left;
            at = next;
        }
        return path[^1];
    }

    private static float TurnAngle(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = b - a;
        var v = c - b;
        if (u.LengthSquared() < 1e-6f || v.LengthSquared() < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1, 1)) * Mathf.Rad2Deg;
    }
}
