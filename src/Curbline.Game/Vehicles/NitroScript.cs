using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Keyboard nitro: with W held, Left Shift pushes the vehicle along the main camera's view while
/// charge is left. Boosting lights the exhaust flames, zooms and shakes the camera and fades a full-screen
/// overlay in; the charge drains per second and refills per frame.</summary>
public class NitroScript : Behaviour
{
    public GameObject? lnitro;
    public GameObject? rnitro;
    private float NosPoints = 100f;
    private int MaxNosPoints = 100;
    public float nosRefilRate = 0.03f;
    public float nosUseRate = 30f;
    private bool NitroBoost;
    private bool engine;
    public AudioClip? NitroSound;
    public int zoom = 100;
    public int normal = 60;
    public float smooth = 2f;
    public float NitroPower = 50f;
    private bool applyForce;
    public float shakey = 0.01f;
    public float shakex = -0.01f;
    public Transform? Cam;
    public Vector3 CamNeutralPosition;
    public Texture2D? fadeOutTexture;
    public float fadeSpeed = 0.3f;
    public int drawDepth = -1000;
    private float alpha = 1f;
    private int fadeDir = -1;

    private Rigidbody? body;
    private AudioSource? sound;

    internal float Charge { get => NosPoints; set => NosPoints = value; }
    internal bool Boosting => NitroBoost;
    internal bool ApplyingForce => applyForce;
    internal float Alpha => alpha;
    internal int MaxCharge => MaxNosPoints;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        sound = GetComponent<AudioSource>();
        if (Cam.IsAlive()) CamNeutralPosition = Cam.LocalPosition;
        alpha = 1f;
        fadeDir = -1;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        engine = Input.GetAction(InputAction.Throttle);

        if (Input.GetAction(InputAction.Wheelie) && NosPoints >= 1f && engine)
        {
            if (sound is not null && !sound.IsPlaying)
            {
                sound.PlayOneShot(NitroSound);
                sound.Play();
            }
            NitroBoost = true;
        }
        else if (Input.GetActionUp(InputAction.Wheelie) || NosPoints <= 1f || !engine)
        {
            NitroBoost = false;
            sound?.Stop();
        }

        if (NitroBoost)
        {
            applyForce = true;
            NosPoints = Math.Clamp(NosPoints - nosUseRate * dt, 0f, 100f);
            SetFlames(true);
        }
        else
        {
            SetFlames(false);
            applyForce = false;
        }

        var cam = Camera.Main;
        if (cam is not null && cam.FieldOfView != 0f)
        {
            if (NitroBoost)
            {
                cam.FieldOfView = Mathf.Lerp(cam.FieldOfView, zoom, dt * smooth);
                if (Cam.IsAlive())
                {
                    // The jitter is not undone frame by frame; the rig eases back once the boost ends.
                    float a = Jitter(), b = Jitter();
                    Cam.Position += new Vector3(a, b, 0f);
                }
            }
            else
            {
                if (Cam.IsAlive()) Cam.LocalPosition = Vector3.Lerp(Cam.LocalPosition, CamNeutralPosition, Mathf.Clamp01(dt));
                cam.FieldOfView = Mathf.Lerp(cam.FieldOfView, normal, dt * smooth);
            }
        }

        if (!NitroBoost && NosPoints <= MaxNosPoints)
            NosPoints = NosPoints + nosRefilRate + 0.05f / Math.Clamp(nosRefilRate * dt + 1f, 0f, 100f);
    }

    protected override void FixedUpdate()
    {
        if (!applyForce || body is null) return;
        var cam = Camera.Main;
        if (cam is null) return;
        body.AddForce(cam.Transform.Forward * NitroPower, ForceMode.Force);
    }

    protected override void OnGUI()
    {
        GUI.Color = new Color(0f, 0f, 0f, 1f);
        GUI.Button(new Rect(800f, Screen.Height - 385f, NosPoints * 1.5f, 10f), "");
        alpha = Mathf.Clamp01(alpha + fadeSpeed * fadeDir * Time.DeltaTime);
        var c = GUI.Color;
        GUI.Color = new Color(c.R, c.G, c.B, alpha);
        GUI.Depth = drawDepth;
        GUI.DrawTexture(new Rect(0f, 0f, Screen.Width, Screen.Height), fadeOutTexture);
        fadeDir = NitroBoost ? 1 : -1;
    }

    // Seeded, so the same ride shakes the same way: the boost pushes along the camera, which rides on the shaken
    // rig, and a recorded ride must replay to the bit.
    private readonly Random shake = new(0x5EED);

    private float Jitter()
    {
        float lo = Math.Min(shakex, shakey), hi = Math.Max(shakex, shakey);
        return lo + (float)shake.NextDouble() * (hi - lo);
    }

    private void SetFlames(bool on)
    {
        foreach (var flame in new[] { lnitro, rnitro })
        {
            if (!flame.IsAlive()) continue;
            var r = flame.GetComponent<MeshRenderer>();
            if (r is not null) r.Enabled = on;
        }
    }
}
