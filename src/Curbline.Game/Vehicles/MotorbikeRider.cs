using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>What both rider variants do: animate the rider from the bike's state, pin hands and feet to the
/// grips and pegs, throw the rider off as a ragdoll when the probe in front of the bike hits something at
/// speed, and after the rest time seat the rider again and have the bike reset (or pause the level once the
/// crash allowance is used up). The variants differ in their crash count and the reset offer.</summary>
public abstract class MotorbikeRider : Behaviour
{
    /// <summary>Limb targets on the bike; any may be empty.</summary>
    [Serializable]
    public class IKPointsClass
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    /// <summary>Length of the crash probe ray in front of the bike.</summary>
    public const float ProbeLength = 1f;

    protected Animator? animator;
    public bool ikActive;
    public float RestTime = 5f;
    public IKPointsClass IKPoints = new();
    public Transform? myBike;
    public Transform? player;
    public Transform? eventPoint;
    public GameControllerScript? gameController;
    public AudioSource? crashSound;
    public carReset? resetScript;
    private Rigidbody? bikeRigidbody;
    private MotorbikeController? BikeScript;
    private Vector3 myPosition;
    private Quaternion myRotation = Quaternion.Identity;
    private float timer;
    private float steer;
    private float speed;
    private float groundedTime;
    private bool grounded = true;
    private bool? ragdollActive; // as last switched; unknown until then
    public float CrashSpeed = 50f;

    /// <summary>The crash count of this variant, shared by all its instances.</summary>
    protected abstract int Crashes { get; set; }

    /// <summary>Seconds left before a thrown-off rider is put back (0 while seated).</summary>
    public float CrashTimer => timer;

    /// <summary>Ends the rest after a crash: the next frame seats the rider and resets the bike, as the end of the
    /// rest time would.</summary>
    public void GetUpNow()
    {
        if (timer > 0f) timer = 0f;
    }

    /// <summary>The rider is down (thrown off, animator off).</summary>
    public bool IsDown => animator is not null && !animator.Enabled;

    public float SteerValue => steer;
    public float SignedSpeed => speed;
    public bool GroundedValue => grounded;
    public Rigidbody? BikeBody => bikeRigidbody;
    public MotorbikeController? Bike => BikeScript;

    protected override void Awake()
    {
        if (!resetScript.IsAlive()) resetScript = GameObject.FindObjectOfType<carReset>();
        if (!gameController.IsAlive()) gameController = GameObject.FindObjectOfType<GameControllerScript>();
        FindResetPanel();
        Crashes = 0;
        BikeScript = myBike?.GetComponent<MotorbikeController>();
        animator = player?.GetComponent<Animator>();
        if (player.IsAlive())
        {
            myPosition = player.LocalPosition;
            myRotation = player.LocalRotation;
        }
        DisableRagdoll(true);
        bikeRigidbody = myBike?.GetComponent<Rigidbody>();
    }

    /// <summary>Creation step of the variant with the reset offer: find its panel.</summary>
    protected virtual void FindResetPanel() { }

    /// <summary>Frame-step hook that runs before anything else (the rewarded reset approval).</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>The crash allowance is used up: show what the variant shows besides the pause.</summary>
    protected virtual void OnCrashLimit() { }

    /// <summary>Switches the rider's ragdoll physics on (true) or off (false): bodies of the rider and its
    /// active descendants go kinematic when off, their colliders are enabled only when on.</summary>
    public void DisableRagdoll(bool active)
    {
        if (!player.IsAlive()) return;
        ragdollActive = active;
        // Crashes switch it while riding: the lists of the rider's parts are kept, so a crash makes no garbage.
        player.GameObject.GetComponentsInChildren(false, ragdollBodies);
        foreach (var body in ragdollBodies)
            body.IsKinematic = !active;
        ragdollBodies.Clear();
        player.GameObject.GetComponentsInChildren(false, ragdollColliders);
        foreach (var collider in ragdollColliders)
            collider.Enabled = active;
        ragdollColliders.Clear();
    }

    private readonly List<Rigidbody> ragdollBodies = new();
    private readonly List<Collider> ragdollColliders = new();

    protected override void Update()
    {
        BeforeFrame();
        var bike = BikeScript;
        if (bike is null || !player.IsAlive() || !eventPoint.IsAlive()) return;
        float dt = Time.DeltaTime;

        if (timer != 0f) timer = Mathf.MoveTowards(timer, 0f, dt);

        var probe = bike.IsGrounded ? eventPoint.Forward : eventPoint.TransformDirection(new Vector3(0f, -0.25f, 1f));
        if (ProbeHits(eventPoint.Position, probe) && bike.Speed > CrashSpeed)
            ThrowOff(bike);

        if (timer == 0f) Seat(bike);

        if (animator is null || !animator.Enabled) return;

        steer = bike.Speed > 50f && grounded ? bike.Steer : Mathf.MoveTowards(steer, 0f, 10f * dt);

        if (bike.IsGrounded)
        {
            groundedTime = 2f;
            grounded = true;
        }
        else
        {
            groundedTime = Mathf.MoveTowards(groundedTime, 0f, 10f * dt);
            if (groundedTime == 0f) grounded = false;
        }

        speed = bike.CurrentGear < 1 ? -bike.Speed : bike.Speed;

        animator.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);
    }

    /// <summary>The crash probe: a ray of <see cref="ProbeLength"/> against the layers ray casts hit by default.</summary>
    protected virtual bool ProbeHits(Vector3 origin, Vector3 direction) => Physics.Raycast(origin, direction, out _, ProbeLength);

    private void ThrowOff(MotorbikeController bike)
    {
        if (player!.Parent is not null)
        {
            crashSound?.Play();
            player.SetParent(null, true);
        }
        DisableRagdoll(true);
        if (animator is not null) animator.Enabled = false;
        bike.Crashed = true;
        timer = RestTime;
    }

    private void Seat(MotorbikeController bike)
    {
        if (animator is not null) animator.Enabled = true;
        // Seated every frame: switch the ragdoll off only when it is on (walking the rider's parts costs).
        if (ragdollActive != false) DisableRagdoll(false);
        var seat = bike.MainBody ?? myBike;
        if (player!.Parent != seat) player.SetParent(seat, false);
        player.LocalPosition = myPosition;
        player.LocalRotation = myRotation;

        if (!bike.Crashed) return;
        // Without a level controller nothing can pause, so every crash gets its free reset.
        int threshold = gameController.IsAlive() ? gameController.crashesThreshold : int.MaxValue;
        if (Crashes < threshold)
        {
            Log.Info(" ------------------------ Reset ------------------ ");
            resetScript?.ResetCar();
            bike.Crashed = false;
            Crashes++;
        }
        else
        {
            OnCrashLimit();
            if (gameController.IsAlive()) gameController.currentState = GameState.isPause;
        }
    }

    private static readonly AvatarIKGoal[] Limbs = [AvatarIKGoal.RightHand, AvatarIKGoal.LeftHand, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftFoot];

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        if (a is null || !a.Enabled) return;
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }
        foreach (var goal in Limbs)
        {
            a.SetIKPositionWeight(goal, 1f);
            a.SetIKRotationWeight(goal, 1f);
        }
        var points = IKPoints;
        if (points is null) return;
        Pin(a, AvatarIKGoal.LeftHand, points.leftHand);
        // Riding backwards the right hand and the feet follow the animation.
        if (speed <= -1f) return;
        Pin(a, AvatarIKGoal.RightHand, points.rightHand);
        Pin(a, AvatarIKGoal.RightFoot, points.rightFoot);
        // Slow, the rider puts the left foot down.
        if (BikeScript is not null && BikeScript.Speed > 30f) Pin(a, AvatarIKGoal.LeftFoot, points.leftFoot);
    }

    private static void Pin(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (!target.IsAlive()) return;
        a.SetIKPosition(goal, target.Position);
        a.SetIKRotation(goal, target.Rotation);
    }
}
