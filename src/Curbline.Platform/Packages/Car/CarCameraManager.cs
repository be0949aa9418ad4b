using System.Numerics;

namespace Curbline.Platform;

/// <summary>The car controller's camera manager, on the camera object beside the <see cref="CarCamera"/>:
/// holds the target car and how high above it the chase camera rides (level triggers change the height
/// while driving), and switches between the chase camera, a far chase, the bonnet view and a view from
/// above (C on the keyboard, or <see cref="ChangeCamera()"/> from a button). Looking back is the chase camera's
/// in every view: while the look-back key is held it takes over from the bonnet and the top views.</summary>
public sealed class CarCameraManager : Behaviour
{
    public const float DefaultHeight = 1.4f;
    public const int ChaseView = 0, FarView = 1, BonnetView = 2, TopView = 3, ViewCount = 4;

    /// <summary>Height of the chase camera above the car's origin, metres.</summary>
    public float CameraHeight = DefaultHeight;

    /// <summary>The car the cameras follow.</summary>
    public GameObject? target;
    /// <summary>The bonnet camera's place on the car, in the car's space.</summary>
    public Vector3 BonnetOffset = new(0f, 1.25f, 0.6f);
    public float TopHeight = 22f;

    private int currentView;

    public int CurrentView => currentView;

    /// <summary>Sets the followed car and points the chase camera at it.</summary>
    public void SetTarget(GameObject? car)
    {
        target = car;
        var chase = GetComponent<CarCamera>();
        if (chase is null || !car.IsAlive()) return;
        chase.playerCar = car.Transform;
        chase.playerRigid = car.GetComponent<Rigidbody>();
    }

    /// <summary>The next view.</summary>
    public void ChangeCamera() => ChangeCamera((currentView + 1) % ViewCount);

    public void ChangeCamera(int view)
    {
        if (view is < 0 or >= ViewCount)
        {
            Log.Warning($"Car camera view {view} is unknown; using the chase camera.");
            view = ChaseView;
        }
        currentView = view;
        var chase = GetComponent<CarCamera>();
        if (chase is null) return;
        chase.Enabled = view is ChaseView or FarView;
        chase.Distance = view == FarView ? 10f : 6.5f;
    }

    protected internal override void Update()
    {
        if (Input.GetActionDown(InputAction.CameraView)) ChangeCamera();
        var chase = GetComponent<CarCamera>();
        if (chase is not null && currentView is BonnetView or TopView) chase.Enabled = Input.GetAction(InputAction.LookBack);
    }

    protected internal override void LateUpdate()
    {
        if (!target.IsAlive() || currentView is ChaseView or FarView || Input.GetAction(InputAction.LookBack)) return;
        var t = target.Transform;
        if (currentView == BonnetView)
        {
            Transform.SetPositionAndRotation(t.TransformPoint(BonnetOffset), t.Rotation);
            return;
        }
        var above = t.Position + Vec.Up * TopHeight - t.Forward.Flat() * 4f;
        Transform.SetPositionAndRotation(above, Vec.LookRotation(t.Position - above, t.Forward.Flat().LengthSquared() > 1e-6f ? t.Forward.Flat() : Vec.Forward));
    }
}
