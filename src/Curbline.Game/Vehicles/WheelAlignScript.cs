using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Poses a visible wheel from its physics wheel: resting on the ground (or hanging at full
/// suspension travel in the air), steered, spun by the wheel's rpm, and dropping a skid effect while it
/// slides sideways.</summary>
public class WheelAlignScript : Behaviour
{
    /// <summary>Sideways slip (m/s) above which the skid effect is dropped.</summary>
    public const float SkidSlip = 1.5f;

    public WheelCollider? CorrespondingCollider;
    /// <summary>Skid effect copied at the contact point every frame of a slide; the copies remove themselves.</summary>
    public GameObject? SlipTemplate;
    /// <summary>Accumulated spin about the axle, degrees.</summary>
    public float RotationValue;

    protected override void Update()
    {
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
            GameObject.Instantiate(SlipTemplate, contact.Point, Quaternion.Identity);
    }
}
