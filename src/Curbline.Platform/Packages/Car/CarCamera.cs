using System.Numerics;

namespace Curbline.Platform;

/// <summary>The car controller's chase camera: rides behind and above the followed car, swinging round
/// with the car's direction of travel (so it looks back down the road when the car reverses slowly it
/// keeps behind the bonnet), pulls back a little with speed and keeps out of walls. The height comes from
/// the <see cref="CarCameraManager"/> on the same object when there is one. While the look-back key is held it
/// rides as far in front of the car instead, looking back over it down the road behind. Backing up, it swings
/// round there by itself, so the driver sees where the tail is going.</summary>
public sealed class CarCamera : Behaviour
{
    /// <summary>The followed car and its rigid body.</summary>
    public Transform? playerCar;
    public Rigidbody? playerRigid;

    public float Distance = 6.5f;
    public float Height = CarCameraManager.DefaultHeight;
    /// <summary>Extra distance per km/h of speed.</summary>
    public float DistancePerKmh = 0.012f;
    public float LookHeight = 0.9f;
    public float HeadingSharpness = 4f;
    public float PositionSharpness = 14f;
    public float WallMargin = 0.3f;
    public int CollisionMask = Physics.DefaultRaycastLayers & ~(1 << 8) & ~(1 << 9) & ~(1 << 11);

    private float heading;
    private Transform? lastTarget;
    private bool lookingBack;
    /// <summary>Backing up faster than this (m/s), the camera swings round to look the way the car goes; it
    /// swings back once the car rolls forward at more than <see cref="ForwardLookSpeed"/>.</summary>
    public float ReverseLookSpeed = 1f;
    public float ForwardLookSpeed = 0.5f;
    /// <summary>Time constant (s) of the speed the swing goes by: a bounce off a wall is no backing up.</summary>
    public float BackingSmoothTime = 0.25f;
    private bool backingUp;
    private float alongSpeed;

    /// <summary>True while the camera looks back (the look-back key is held).</summary>
    public bool LookingBack => lookingBack;

    protected internal override void LateUpdate()
    {
        if (!playerCar.IsAlive()) return;
        var manager = GetComponent<CarCameraManager>();
        float height = manager.IsAlive() ? manager.CameraHeight : Height;
        float dt = Time.DeltaTime;

        var fwd = playerCar.Forward;
        float carHeading = MathF.Atan2(fwd.X, fwd.Z);
        bool back = Input.GetAction(InputAction.LookBack);
        // Turning round cuts: a swing through the car would show nothing.
        bool newTarget = lastTarget != playerCar;
        bool cut = newTarget || back != lookingBack;
        lookingBack = back;
        // Paused: hold the view rather than jump to where the smoothing would have settled.
        if (dt <= 0f && !cut) return;
        lastTarget = playerCar;
        // Standing still keeps the side it looks from.
        float along = playerRigid.IsAlive() ? Vector3.Dot(playerRigid.Velocity, fwd) : 0f;
        alongSpeed = newTarget ? along : alongSpeed + (along - alongSpeed) * (1f - MathF.Exp(-dt / MathF.Max(0.01f, BackingSmoothTime)));
        if (newTarget) backingUp = false;
        else if (alongSpeed < -ReverseLookSpeed) backingUp = true;
        else if (alongSpeed > ForwardLookSpeed) backingUp = false;
        float wanted = backingUp ? carHeading + MathF.PI : carHeading;
        heading = cut ? wanted : LerpAngleRad(heading, wanted, 1f - MathF.Exp(-HeadingSharpness * dt));

        float speed = playerRigid.IsAlive() ? playerRigid.Velocity.Length() * 3.6f : 0f;
        float distance = Distance + speed * DistancePerKmh;
        var ahead = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var look = playerCar.Position + Vec.Up * LookHeight;
        // The look-back key shows the view in front of the car, the one backing up swings round to already.
        var desired = playerCar.Position - (lookingBack && !backingUp ? -ahead : ahead) * distance + Vec.Up * (height + 0.6f);
        desired = KeepOutOfWalls(look, desired);

        var pos = cut ? desired : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-PositionSharpness * dt));
        Transform.SetPositionAndRotation(pos, Vec.LookRotation(look - pos, Vec.Up));
    }

    private static float LerpAngleRad(float a, float b, float t)
    {
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        return a + d * t;
    }

    private Vector3 KeepOutOfWalls(Vector3 from, Vector3 to) =>
        CameraWalls.KeepOut(from, to, WallMargin, CollisionMask, playerCar!.Root, 0.5f);
}
