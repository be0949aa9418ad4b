/*
 * Plays a shake frame by frame around a pose saved when it starts. DoShake deducts the score,
 * saves the pose and loads the intensity; Update then moves the object by random offsets that
 * shrink with it. Once the intensity is used up, scoreDeductionoff is scheduled to hide the label
 * and stop its rise.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Shakes its object (a camera) for a moment and deducts score; in amateur mode a deduction label
/// rises while it shakes. <see cref="DoShake"/> is fired by an event in the level data.</summary>
public class CameraShake : Behaviour
{
    public const int Deduction = 250;

    public bool Shaking;
    private float ShakeDecay;
    private float ShakeIntensity;
    private Vector3 OriginalPos;
    private Quaternion OriginalRot;
    public GameObject? scoreDeduction;
    private bool checking;

    private readonly Random random = new();

    protected override void Start()
    {
        Shaking = false;
        checking = false;
        PrepareInvoke(nameof(scoreDeductionoff));
    }

    public void DoShake()
    {
        if (PlayerPrefs.GetInt(StoreKeys.Mode) == 0)
        {
            scoreDeduction?.SetActive(true);
            checking = true;
        }
        Wallet.Penalize(Deduction);
        OriginalPos = Transform.Position;
        OriginalRot = Transform.Rotation;
        // Update takes 0.02 off 0.3 per frame, which gives about 15 shaken frames; the duration in
        // seconds therefore depends on the frame rate.
        ShakeDecay = 0.02f;
        ShakeIntensity = 0.3f;
        Shaking = true;
    }

    protected override void Update()
    {
        if (checking && scoreDeduction.IsAlive())
        {
            var t = scoreDeduction.Transform;
            t.Position += t.Up * (30f * Time.DeltaTime);
        }
        if (ShakeIntensity > 0f)
        {
            // Offsets start from the saved pose, not the current one, so the random steps do not
            // add up.
            Transform.Position = OriginalPos + InsideUnitSphere() * ShakeIntensity;
            var q = new Quaternion(
                OriginalRot.X + Jitter() * 0.2f,
                OriginalRot.Y + Jitter() * 0.2f,
                OriginalRot.Z + Jitter() * 0.2f,
                OriginalRot.W + Jitter() * 0.2f);
            // Jittering four components separately breaks the unit length a rotation needs.
            Transform.Rotation = Quaternion.Normalize(q);
            ShakeIntensity -= ShakeDecay;
        }
        else if (Shaking)
        {
            // Clearing Shaking below keeps this to one call per shake.
            Invoke(nameof(scoreDeductionoff), 1f);
            Shaking = false;
        }
    }

    private void scoreDeductionoff()
    {
        if (scoreDeduction.IsAlive())
        {
            var t = scoreDeduction.Transform;
            t.Position -= t.Up * 30f;
            scoreDeduction.SetActive(false);
        }
        checking = false;
    }

    /// <summary>
    /// Spans plus or minus ShakeIntensity, so at 0.3 a rotation component shifts by at most 0.06.
    /// </summary>
    private float Jitter() => ((float)random.NextDouble() * 2f - 1f) * ShakeIntensity;

    /// <summary>
    /// Draws points in a cube until one falls inside the sphere: (0.9, 0.9, 0.9) has squared length
    /// 2.43 and is redrawn.
    /// </summary>
    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
