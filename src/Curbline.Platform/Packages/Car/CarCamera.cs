using System.Numerics;

namespace Curbline.Platform;

/// <summary>The car controller's chase camera: rides behind and above the followed car, turned to the car's way
/// of travel rather than its bonnet (<see cref="ChaseFollow"/>: a slide or a handbrake turn keeps it behind the line
/// taken, backing up swings it round to look where the tail goes, a reset cuts), pulls back a little with speed and
/// keeps out of walls. The height comes from the <see cref="CarCameraManager"/> on the same object when there is
/// one. While the look-back key is held it rides as far in front of the car instead, looking back over it down the
/// road behind.</summary>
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

    private Transform? framingOf;
    private ChaseFraming? framing;
    private bool lookingBack;
    /// <summary>The heading the camera rides from, turned to the way the car travels.</summary>
    private readonly ChaseFollow follow = new();

    /// <summary>True while the camera looks back (the look-back key is held).</summary>
    public bool LookingBack => lookingBack;

    protected internal override void LateUpdate()
    {
        if (!playerCar.IsAlive()) return;
        var manager = GetComponent<CarCameraManager>();
        float height = manager.IsAlive() ? manager.CameraHeight : Height;
        float dt = Time.DeltaTime;

        bool back = Input.GetAction(InputAction.LookBack);
        // Turning round cuts: a swing through the car would show nothing.
        follow.HeadingSharpness = HeadingSharpness;
        bool cut = follow.Update(playerCar!, playerRigid, dt) || back != lookingBack;
        lookingBack = back;
        // Paused: hold the view rather than jump to where the smoothing would have settled.
        if (dt <= 0f && !cut) return;

        if (framingOf != playerCar)
        {
            framingOf = playerCar;
            framing = playerCar!.GetComponent<ChaseFraming>();
        }
        float speed = playerRigid.IsAlive() ? playerRigid.Velocity.Length() * 3.6f : 0f;
        float distance = Distance + speed * DistancePerKmh + (framing.IsAlive() ? framing!.ExtraDistance : 0f);
        if (framing.IsAlive()) height += framing!.ExtraHeight;
        // Looking back rides in front of the car, whichever way it travels.
        var ahead = lookingBack ? -ChaseFollow.Ahead(ChaseFollow.BodyYaw(playerCar!)) : ChaseFollow.Ahead(follow.Yaw);
        var look = playerCar!.Position + Vec.Up * LookHeight;
        // Up and down hills the camera keeps its height over the road behind.
        float rise = lookingBack ? 0f : MathF.Tan(follow.Pitch) * distance;
        var desired = playerCar.Position - ahead * distance + Vec.Up * (height + 0.6f - rise);
        desired = KeepOutOfWalls(look, desired);

        var pos = cut ? desired : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-PositionSharpness * dt));
        Transform.SetPositionAndRotation(pos, Vec.LookRotation(look - pos, Vec.Up));
    }

    private Vector3 KeepOutOfWalls(Vector3 from, Vector3 to) =>
        CameraWalls.KeepOut(from, to, WallMargin, CollisionMask, playerCar!.Root, 0.5f);
}
