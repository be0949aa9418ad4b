using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Poses a visible wheel from its physics wheel: resting on the ground (or hanging at full
/// suspension travel in the air), steered, spun by the wheel's rpm, and dropping a skid effect while it
/// slides sideways. The marks are a ring of copies made when the wheel starts: a mark is shown where the tyre
/// slid and hidden again after <see cref="SkidLifetime"/>, or sooner when a long slide needs it again.</summary>
public class WheelAlignScript : Behaviour
{
    /// <summary>Sideways slip (m/s) above which the skid effect is dropped.</summary>
    public const float SkidSlip = 1.5f;

    public WheelCollider? CorrespondingCollider;
    /// <summary>Skid effect shown at the contact point every frame of a slide.</summary>
    public GameObject? SlipTemplate;
    /// <summary>Copies of <see cref="SlipTemplate"/> the wheel keeps: two seconds of a slide at 60 frames a second.</summary>
    public int SkidMarkCount = 128;
    /// <summary>Seconds a skid mark stays on the road.</summary>
    public float SkidLifetime = 3f;
    /// <summary>Accumulated spin about the axle, degrees.</summary>
    public float RotationValue;

    private GameObject[] marks = [];
    private float[] markGone = [];
    // The next mark to show, and the oldest one showing (the ring is in the order they were shown).
    private int nextMark, oldestMark, marksShown;

    protected override void Start()
    {
        if (!SlipTemplate.IsAlive() || !CorrespondingCollider.IsAlive() || SkidMarkCount <= 0) return;
        marks = new GameObject[SkidMarkCount];
        markGone = new float[SkidMarkCount];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = GameObject.Instantiate(SlipTemplate, Transform.Position, Quaternion.Identity);
            marks[i].SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var mark in marks)
            if (mark.IsAlive()) GameObject.Destroy(mark);
    }

    private void DropMark(Vector3 point)
    {
        if (marksShown == marks.Length) HideOldest();
        var mark = marks[nextMark];
        if (!mark.IsAlive()) mark = marks[nextMark] = GameObject.Instantiate(SlipTemplate!, point, Quaternion.Identity);
        mark.Transform.SetPositionAndRotation(point, Quaternion.Identity);
        mark.SetActive(true);
        markGone[nextMark] = Time.TimeSinceStart + SkidLifetime;
        nextMark = (nextMark + 1) % marks.Length;
        marksShown++;
    }

    private void HideOldest()
    {
        if (marks[oldestMark].IsAlive()) marks[oldestMark].SetActive(false);
        oldestMark = (oldestMark + 1) % marks.Length;
        marksShown--;
    }

    protected override void Update()
    {
        while (marksShown > 0 && markGone[oldestMark] <= Time.TimeSinceStart) HideOldest();

        var wheel = CorrespondingCollider;
        if (!wheel.IsAlive()) return;
        var wt = wheel.Transform;
        var centre = wt.TransformPoint(wheel.Center);
        var up = wt.Up;

        Transform.Position = Physics.Raycast(centre, -up, out var ground, wheel.SuspensionDistance + wheel.Radius)
            ? ground.Point + up * wheel.Radius
            : centre - up * wheel.SuspensionDistance;
        Transform.Rotation = wt.Rotation * Vec.Euler(RotationValue, wheel.SteerAngle, 0f);

        RotationValue += wheel.Rpm * 6f * Time.DeltaTime;

        wheel.GetGroundHit(out var contact);
        if (MathF.Abs(contact.SidewaysSlip) > SkidSlip && SlipTemplate.IsAlive())
        {
            if (marks.Length > 0) DropMark(contact.Point);
            else GameObject.Instantiate(SlipTemplate, contact.Point, Quaternion.Identity);
        }
    }
}
