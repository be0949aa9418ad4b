using System.Numerics;

namespace Curbline.Platform;

/// <summary>The level camera of a motorbike: follows <see cref="Target"/> from one of three view points
/// (the camera view action or <see cref="SwitchView"/>), looks at the rider, and pulls in in front of walls
/// between the rider and the view point. View 2 is the onboard dashboard view: the camera sits rigidly on its
/// view point, so the dashboard never shakes against the picture, and leaves out <see cref="OnboardHiddenLayers"/>.
/// The chase views keep their place relative to the bike but hang it from a level frame turned to the way the
/// bike travels (<see cref="ChaseFollow"/>): a slide keeps the camera behind the line taken, backing up swings it
/// round to look where the tail is going, and a reset cuts to behind the bike. While the look-back key is held,
/// every view gives way to the chase view turned round: from in front of the bike, looking back over the rider
/// down the road behind.</summary>
public sealed class MotorbikeCamera : Behaviour
{
    /// <summary>The followed object (the bike root).</summary>
    public Transform? Target;
    /// <summary>The rider the camera looks at; the target when empty.</summary>
    public Transform? Rider;
    /// <summary>Three view points, usually children of the bike; an empty one falls back to a chase offset.</summary>
    public Transform?[] Views = new Transform?[3];
    /// <summary>Chase offsets (behind, above) used for views 0 and 1 when their view point is missing.</summary>
    public float Distance = 5.5f;
    public float Height = 2.2f;
    public float FarDistance = 9f;
    public float FarHeight = 3.5f;
    /// <summary>Follow smoothing time in seconds (0 = rigid).</summary>
    public float PositionSmoothTime = 0.08f;
    /// <summary>How quickly the camera turns to its look target, per second.</summary>
    public float RotationSharpness = 12f;
    /// <summary>Height above the look target's origin that the camera aims at.</summary>
    public float LookHeight = 1.0f;
    /// <summary>Keep this far in front of a wall between the rider and the view point.</summary>
    public float WallMargin = 0.3f;
    /// <summary>Layers that block the camera (walls and buildings; not the player, traffic or ragdolls).</summary>
    public int CollisionMask = Physics.DefaultRaycastLayers & ~(1 << 8) & ~(1 << 9) & ~(1 << 11);
    /// <summary>Layers the onboard view does not draw: the rider's head, which that view looks out of.</summary>
    public int OnboardHiddenLayers = 1 << 11;
    /// <summary>Closest the chase camera comes to the point it looks at; a wall nearer than this behind the
    /// rider lifts the camera over the rider instead of pushing it into the helmet.</summary>
    public float MinDistance = 2.4f;
    /// <summary>Height over the look point of the view taken when a wall is too close behind.</summary>
    public float OverheadHeight = 3.2f;

    [SerializeField] private int currentView;
    private Transform? lastTarget;
    private Vector3 velocity;
    private Vector3 smoothed;
    /// <summary>The layers taken out of the camera's mask for the onboard view, given back when it ends.</summary>
    private int hiddenLayers;
    private Rigidbody? targetBody;
    /// <summary>The level frame the chase views hang from, turned to the way the bike travels.</summary>
    private readonly ChaseFollow follow = new();

    private bool lookingBack;

    /// <summary>True while the camera looks back (the look-back key is held).</summary>
    public bool LookingBack => lookingBack;

    /// <summary>True while a bike camera shows view number 2 (the third, the dashboard view).</summary>
    public static bool DashboardView => MotorbikeShared.Current.DashboardView;

    public int CurrentView => currentView;

    /// <summary>Moves to the next of the three views.</summary>
    public void SwitchView() => SetView((currentView + 1) % 3);

    public void SetView(int view)
    {
        currentView = ((view % 3) + 3) % 3;
        MotorbikeShared.Current.DashboardView = currentView == 2 && !lookingBack;
        lastTarget = null; // cut to the new view instead of swooping across
        follow.Reset();
    }

    protected internal override void Awake() => MotorbikeShared.Current.DashboardView = currentView == 2;

    protected internal override void OnDestroy()
    {
        if (currentView == 2) MotorbikeShared.Current.DashboardView = false;
        HideOnboardLayers(false);
    }

    protected internal override void Update()
    {
        if (Input.GetActionDown(InputAction.CameraView)) SwitchView();
        bool back = Input.GetAction(InputAction.LookBack);
        if (back == lookingBack) return;
        lookingBack = back;
        SetView(currentView);
    }

    protected internal override void LateUpdate()
    {
        var view = Views is { Length: > 0 } && currentView < Views.Length ? Views[currentView] : null;
        if (lookingBack) view = Views is { Length: > 0 } ? Views[0] : null;
        bool onboard = currentView == 2 && !lookingBack && view.IsAlive() && Target.IsAlive();
        HideOnboardLayers(onboard);
        if (!Target.IsAlive()) return;

        if (onboard)
        {
            Transform.SetPositionAndRotation(view!.Position, view.Rotation);
            smoothed = view.Position;
            velocity = Vector3.Zero;
            lastTarget = Target;
            return;
        }

        float dt = Time.DeltaTime;
        targetBody = lastTarget == Target ? targetBody : Target!.GetComponent<Rigidbody>();
        // A new target, a new view or a reset cuts (the follow frame knows all three).
        bool cut = follow.Update(Target!, targetBody, dt);
        // Paused: hold the view rather than jump to where the smoothing would have settled.
        if (dt <= 0f && !cut) return;
        lastTarget = Target;

        var look = LookPoint();
        var desired = ChaseView(view, currentView == 1 && !lookingBack);
        desired = Clear(look, desired);
        if (cut || PositionSmoothTime <= 0f || dt <= 0f)
        {
            smoothed = desired;
            velocity = Vector3.Zero;
        }
        else
        {
            smoothed = new Vector3(
                Mathf.SmoothDamp(smoothed.X, desired.X, ref velocity.X, PositionSmoothTime, dt),
                Mathf.SmoothDamp(smoothed.Y, desired.Y, ref velocity.Y, PositionSmoothTime, dt),
                Mathf.SmoothDamp(smoothed.Z, desired.Z, ref velocity.Z, PositionSmoothTime, dt));
            // A wall may not be crossed by the smoothing either, nor the rider entered.
            smoothed = Clear(look, smoothed);
        }

        var wantRot = Vec.LookRotation(look - smoothed, Vec.Up);
        var rot = cut || dt <= 0f ? wantRot : Quaternion.Slerp(Transform.Rotation, wantRot, 1f - MathF.Exp(-RotationSharpness * dt));
        Transform.SetPositionAndRotation(smoothed, rot);
    }

    private void HideOnboardLayers(bool hide)
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        if (hide)
        {
            hiddenLayers |= cam.CullingMask & OnboardHiddenLayers;
            cam.CullingMask &= ~OnboardHiddenLayers;
        }
        else if (hiddenLayers != 0)
        {
            cam.CullingMask |= hiddenLayers;
            hiddenLayers = 0;
        }
    }

    private Vector3 LookPoint()
    {
        var t = Rider.IsAlive() ? Rider! : Target!;
        return t.Position + Vec.Up * LookHeight;
    }

    /// <summary>Where the camera can be on the way from <paramref name="look"/> to <paramref name="to"/>: in front of
    /// any wall, and never closer to the rider than <see cref="MinDistance"/>. With a wall too close behind, it
    /// rises over the rider, still behind, and looks down.</summary>
    private Vector3 Clear(Vector3 look, Vector3 to)
    {
        var clear = KeepOutOfWalls(look, to);
        if (Vector3.DistanceSquared(look, clear) >= MinDistance * MinDistance) return clear;
        var back = to - look;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -FlatForward();
        // Over the rider and a little behind; with the wall at the rider's back, nearly straight above.
        foreach (float behind in OverheadBack)
        {
            var over = KeepOutOfWalls(look, look + Vec.Up * OverheadHeight + back * behind);
            if (Vector3.DistanceSquared(look, over) > Vector3.DistanceSquared(look, clear)) clear = over;
            if (Vector3.DistanceSquared(look, clear) >= MinDistance * MinDistance) break;
        }
        return clear;
    }

    // Constant data rather than an array field: the field's array would be made the first time a wall comes
    // close, while riding.
    private static ReadOnlySpan<float> OverheadBack => [0.9f, 0.3f];

    /// <summary>Where a chase view puts the camera: the view point's place relative to the bike, hung from the
    /// travel frame instead of the bike, so lean, wheelies, a tumble or a slide do not swing it about. Looking back,
    /// the same place on the far side: in front of the bike, looking back over it.</summary>
    private Vector3 ChaseView(Transform? view, bool far)
    {
        var offset = view.IsAlive()
            ? Vector3.Transform(view!.Position - Target!.Position, Quaternion.Inverse(Target.Rotation))
            : new Vector3(0f, far ? FarHeight : Height, -(far ? FarDistance : Distance));
        var frame = lookingBack
            ? Quaternion.CreateFromAxisAngle(Vec.Up, ChaseFollow.BodyYaw(Target!) + MathF.PI)
            : follow.Rotation;
        return Target!.Position + Vector3.Transform(offset, frame);
    }

    private Vector3 FlatForward()
    {
        var fwd = Target!.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vec.Forward;
    }

    private Vector3 KeepOutOfWalls(Vector3 from, Vector3 to) =>
        CameraWalls.KeepOut(from, to, WallMargin, CollisionMask, Target!.Root, 0.2f);
}
