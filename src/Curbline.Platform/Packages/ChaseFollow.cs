using System.Numerics;

namespace Curbline.Platform;

/// <summary>The frame a chase camera hangs its view point from, shared by the motorbike and car cameras: level
/// (no lean or roll), turned to the way the vehicle travels rather than the way its body points, so a slide or a
/// spin keeps the camera behind the line the vehicle is really taking, and backing up swings it round to look the
/// way the tail goes. Slow or standing, it settles behind the body (in front of it after backing up). A vehicle put somewhere else (a reset, a
/// teleport, a new target) is cut to: the frame takes the body's heading at once.</summary>
internal sealed class ChaseFollow
{
    /// <summary>Below this speed (m/s) the frame goes by the body's heading, from <see cref="FullSpeed"/> by the way of
    /// travel alone: rolling to a stop, the way of travel is a poor guess of what the rider wants to see.</summary>
    public float MinSpeed = 0.8f;
    public float FullSpeed = 4f;
    /// <summary>How quickly the frame turns to the way of travel, per second.</summary>
    public float HeadingSharpness = 4f;
    /// <summary>Fastest the frame turns, radians per second: swinging round when backing up takes most of a second
    /// rather than a flick.</summary>
    public float MaxTurnRate = 4f;
    /// <summary>How quickly the frame tilts with the slope of travel, per second, and the steepest tilt (radians):
    /// up and down hills the camera keeps its height over the road behind.</summary>
    public float PitchSharpness = 2.5f;
    public float MaxPitch = 0.3f;
    /// <summary>Time constant (s) of the travel velocity: a bounce off a kerb turns nothing.</summary>
    public float VelocitySmoothTime = 0.2f;
    /// <summary>A frame-to-frame move this much further than the speed explains is a teleport.</summary>
    public float TeleportDistance = 2.5f;
    /// <summary>A frame-to-frame turn of the body larger than this (radians) is a reset, not riding.</summary>
    public float TeleportTurn = 1.2f;

    /// <summary>Backing up faster than this (m/s) the frame turns to face back, until the vehicle rolls forward at more
    /// than <see cref="ForwardSpeed"/>: standing still after backing up keeps the view the way the tail went.</summary>
    public float ReverseSpeed = 1f;
    public float ForwardSpeed = 0.5f;

    private Transform? last;
    private bool backingUp;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private Vector3 velocity;
    private float yaw;
    private float pitch;

    /// <summary>Heading of the frame (radians about up, 0 along +z).</summary>
    public float Yaw => yaw;
    public float Pitch => pitch;
    /// <summary>The travel velocity the frame goes by, smoothed.</summary>
    public Vector3 Velocity => velocity;
    /// <summary>The level frame: its forward is where the camera looks along.</summary>
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(yaw, -pitch, 0f);

    /// <summary>Forgets the target: the next update cuts.</summary>
    public void Reset() => last = null;

    /// <summary>Follows <paramref name="target"/> by one frame; true when the camera should cut rather than move.
    /// <paramref name="body"/> gives the velocity when the target has one; without it the velocity comes from
    /// the target's moves.</summary>
    public bool Update(Transform target, Rigidbody? body, float dt)
    {
        var pos = target.Position;
        var rot = target.Rotation;
        var measured = body.IsAlive() ? body!.Velocity : dt > 0f ? (pos - lastPosition) / dt : velocity;
        bool cut = last != target;
        if (!cut && dt > 0f)
        {
            float unexplained = Vector3.Distance(pos, lastPosition) - MathF.Max(measured.Length(), velocity.Length()) * dt;
            float turn = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(rot, lastRotation))));
            cut = unexplained > TeleportDistance || turn > TeleportTurn;
        }
        // A teleport's move says nothing of the speed.
        if (cut && !body.IsAlive()) measured = Vector3.Zero;
        last = target;
        lastPosition = pos;
        lastRotation = rot;

        if (cut)
        {
            velocity = measured;
            yaw = BodyYaw(target);
            pitch = 0f;
            backingUp = false;
            return true;
        }
        if (dt <= 0f) return false;
        velocity += (measured - velocity) * (1f - MathF.Exp(-dt / MathF.Max(0.01f, VelocitySmoothTime)));

        float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        float weight = Mathf.InverseLerp(MinSpeed, FullSpeed, speed);
        // Slow, the frame settles behind the body, or in front of it while backing up: the rider sets off the way
        // the bike points, and a spin that ends crosswise is not looked at from the side.
        float facing = BodyYaw(target);
        float along = Vector3.Dot(velocity, Ahead(facing));
        if (along < -ReverseSpeed) backingUp = true;
        else if (along > ForwardSpeed) backingUp = false;
        float rest = backingUp ? Wrap(facing + MathF.PI) : facing;
        float travel = MathF.Atan2(velocity.X, velocity.Z);
        float wanted = weight > 0f ? Wrap(rest + weight * DeltaAngle(rest, travel)) : rest;
        float step = DeltaAngle(yaw, wanted) * (1f - MathF.Exp(-HeadingSharpness * dt));
        float limit = MaxTurnRate * dt;
        yaw = Wrap(yaw + Math.Clamp(step, -limit, limit));
        float slope = Math.Clamp(MathF.Atan2(velocity.Y, speed), -MaxPitch, MaxPitch);
        if (weight > 0f) pitch += (slope - pitch) * (1f - MathF.Exp(-PitchSharpness * weight * dt));
        return false;
    }

    /// <summary>The heading the body points (radians), from its forward laid flat; straight up or down, +z.</summary>
    public static float BodyYaw(Transform target)
    {
        var f = target.Forward;
        return f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, f.Z) : 0f;
    }

    public static Vector3 Ahead(float yaw) => new(MathF.Sin(yaw), 0f, MathF.Cos(yaw));

    /// <summary>b − a, wrapped to −π..π.</summary>
    public static float DeltaAngle(float a, float b) => Wrap(b - a);

    private static float Wrap(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
