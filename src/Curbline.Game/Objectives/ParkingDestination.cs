using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>What the parking destinations share: a trigger volume that starts a hold when the wanted
/// vehicle enters it (facing the right way on reverse-parking spots), cancels it on exit, and hands the
/// outcome to the level controller once the hold has lasted long enough.</summary>
public abstract class ParkingDestination : Behaviour
{
    /// <summary>Seconds of scaled time the vehicle must stay inside.</summary>
    public const float HoldTime = 1.7f;

    /// <summary>Largest angle, in degrees, between the vehicle's heading and the required one on a reverse-parking spot.</summary>
    public const float ReverseParkingAngle = 45f;

    public GameObject? parkingSign;
    public bool reverseParking;
    private bool startTimer;
    private float timer;
#pragma warning disable CS0169, IDE0051 // kept with the level data's layout; the game never reads it
    private int time;
#pragma warning restore CS0169, IDE0051
    public GameObject[] upDownCubes = [];
    public string desiredTag = "Player";
    public GameControllerScript? gameManagerScript;

    /// <summary>The hold is running.</summary>
    public bool Holding => startTimer;

    /// <summary>Seconds held so far.</summary>
    public float HeldTime => timer;

    protected abstract void SetReached(bool value);

    /// <summary>Runs once the hold has lasted <see cref="HoldTime"/>, after the object has switched itself off.</summary>
    protected abstract void OnHoldCompleted();

    protected override void Start()
    {
        timer = 0f;
        SetReached(false);
        startTimer = false;
        InvokeRepeating(nameof(CheckParking), 5f, 1f);
    }

    private void CheckParking()
    {
        if (!startTimer)
        {
            parkingSign?.SetActive(false);
            return;
        }
        parkingSign?.SetActive(true);
        foreach (var cube in upDownCubes)
            cube?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != desiredTag) return;
        float angle = Vec.Angle(-Transform.Forward, other.Transform.Forward);
        // Written as float.ToString(InvariantCulture) would, without making the string.
        Span<char> text = stackalloc char[32];
        angle.TryFormat(text, out int written, default, CultureInfo.InvariantCulture);
        Log.Info(text[..written]);
        if (reverseParking && angle >= ReverseParkingAngle) return;
        startTimer = true;
        GetComponent<AudioSource>()?.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != desiredTag) return;
        timer = 0f;
        startTimer = false;
    }

    protected override void Update()
    {
        if (!startTimer) return;
        timer += Time.DeltaTime;
        if (timer < HoldTime) return;
        startTimer = false;
        SetReached(true);
        GameObject.SetActive(false);
        OnHoldCompleted();
    }

    /// <summary>The level controller to report to: the one set in the level data, else the scene's own.</summary>
    protected GameControllerScript? Controller
    {
        get
        {
            if (!gameManagerScript.IsAlive())
            {
                Log.Warning($"{Name}: no level controller set; using the first one in the scene");
                gameManagerScript = GameObject.FindObjectOfType<GameControllerScript>();
            }
            return gameManagerScript;
        }
    }

    /// <summary>The speed total photographed by the speed traps in this level run.</summary>
    protected static int TotalSpeed => PlayerPrefs.GetInt(StoreKeys.TotalSpeed);
}
