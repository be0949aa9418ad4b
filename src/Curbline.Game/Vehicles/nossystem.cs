using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Button nitro: the on-screen boost button (<see cref="nosOn"/> / <see cref="nosOff"/>) pushes the
/// vehicle along its own forward direction while charge is left; Left Shift keeps a boost going only while
/// the button is held. The charge bar shows the charge left as a share of the full charge.</summary>
#pragma warning disable CS8981 // the level data names the class in lower case
public class nossystem : Behaviour
#pragma warning restore CS8981
{
    public float nospoints = 100f;
    public float maxnospoints = 100f;
    public float nosfillrate = 0.03f;
    public float nosuserate = 30f;
    private bool nitroboost;
    private bool engine;
    public float nitropower = 50f;
    public bool applyforce;
    public Rigidbody? car;
    public float NosRegenarationRate;
    public UIImage? nosUI;
    public GameObject? Lnitro;
    public AudioSource? aud;

    internal bool Boosting => nitroboost;

    // A bar of the last ten points alone would stand full through most of a boost and tell the driver nothing.
    private float BarFill => maxnospoints > 0f ? nospoints / maxnospoints : 0f;

    protected override void Start() => car = GetComponent<Rigidbody>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.GetAction(InputAction.Wheelie) && nospoints >= 1f && engine) nitroboost = true;
        else if (Input.GetActionUp(InputAction.Wheelie) || nospoints <= 1f || !engine) nitroboost = false;

        if (nitroboost)
        {
            applyforce = true;
            nospoints = Math.Clamp(nospoints - nosuserate * dt, 0f, 100f);
            if (Lnitro.IsAlive()) Lnitro.SetActive(true);
            if (nosUI.IsAlive()) nosUI.FillAmount = BarFill;
        }
        else
        {
            if (Lnitro.IsAlive()) Lnitro.SetActive(false);
            applyforce = false;
        }

        if (!nitroboost && nospoints <= maxnospoints)
        {
            nospoints = nospoints + nosfillrate + 0.05f / Math.Clamp(NosRegenarationRate + nosfillrate * dt, 0f, 100f);
            if (nosUI.IsAlive()) nosUI.FillAmount = BarFill;
        }
    }

    protected override void FixedUpdate()
    {
        if (applyforce && car.IsAlive()) car.AddForce(Transform.Forward * nitropower);
    }

    public void nosOn()
    {
        nitroboost = true;
        engine = true;
        aud?.Play();
    }

    public void nosOff()
    {
        nitroboost = false;
        engine = false;
        aud?.Stop();
    }
}
