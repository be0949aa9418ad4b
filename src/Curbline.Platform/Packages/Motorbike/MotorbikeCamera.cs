using System.Numerics;

namespace Curbline.Platform;

/// <summary>The level camera of a motorbike: follows <see cref="Target"/> from one of three view points
/// (<see cref="SwitchKey"/> or <see cref="SwitchView"/>), looks at the rider, and pulls in in front of walls
/// between the rider and the view point. View 2 is the onboard dashboard view: the camera sits rigidly on its
/// view point, so the dashboard never shakes against the picture, and leaves out <see cref="OnboardHiddenLayers"/>.</summary>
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
    public KeyCode SwitchKey = KeyCode.C;
    /// <summary>Keep this far in front of a wall between the rider and the view point.</summary>
    public float WallMargin = 0.3f;
    /// <summary>Layers that block the camera (walls and buildings; not the player, traffic or ragdolls).</summary>
    public int CollisionMask = Physics.DefaultRaycastLayers & ~(1 << 8) & ~(1 << 9) & ~(1 << 11);
    /// <summary>Layers the onboard view does not draw: the rider's head, which that view looks out of.</summary>
    public int OnboardHiddenLayers = 1 << 11;

    [SerializeField] private int currentView;
    private Transform? lastTarget;
    private Vector3 velocity;
    private Vector3 smoothed;
    /// <summary>The layers taken out of the camera's mask for the onboard view, given back when it ends.</summary>
    private int hiddenLayers;

    /// <summary>True while a bike camera shows view number 2 (the third, the dashboard view).</summary>
    public static bool DashboardView => MotorbikeShared.Current.DashboardView;

    public int CurrentView => currentView;

    /// <summary>Moves to the next of the three views.</summary>
    public void SwitchView() => SetView((currentView + 1) % 3);

    public void SetView(int view)
    {
        currentView = ((view % 3) + 3) % 3;
        MotorbikeShared.Current.DashboardView = currentView == 2;
        lastTarget = null; // cut to the new view instead of swooping across
    }

    protected internal override void Awake() => MotorbikeShared.Current.DashboardView = currentView == 2;

    protected internal override void OnDestroy()
    {
        if (currentView == 2) MotorbikeShared.Current.DashboardView = false;
        HideOnboardLayers(false);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(SwitchKey)) SwitchView();
    }

    protected internal override void LateUpdate()
    {
        var view = Views is { Length: > 0 } && currentView < Views.Length ? Views[currentView] : null;
        bool onboard = currentView == 2 && view.IsAlive() && Target.IsAlive();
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
        bool cut = lastTarget != Target;
        // Paused: hold the view rather than jump to where the smoothing would have settled.
        if (dt <= 0f && !cut) return;
        lastTarget = Target;

        var look = LookPoint();
        var desired = view.IsAlive() ? view.Position : ChasePoint(currentView == 1);
        desired = KeepOutOfWalls(look, desired);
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
            // A wall may not be crossed by the smoothing either.
            smoothed = KeepOutOfWalls(look, smoothed);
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

    private Vector3 ChasePoint(bool far)
    {
        var fwd = Target!.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vec.Forward;
        return Target.Position - flat * (far ? FarDistance : Distance) + Vec.Up * (far ? FarHeight : Height);
    }

    private Vector3 KeepOutOfWalls(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return to;
        var dir = d / len;
        if (!Physics.Raycast(from, dir, out var hit, len + WallMargin, CollisionMask)) return to;
        var root = Target!.Root;
        if (hit.Transform is { } ht && ht.IsChildOf(root)) return to;
        return from + dir * MathF.Max(0.2f, hit.Distance - WallMargin);
    }
}
