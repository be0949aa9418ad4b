using Curbline.Platform;

namespace Curbline.Game;

/// <summary>An anti-roll bar between the left and right wheel of one axle: the difference in suspension
/// travel pushes the compressed side up and the extended side down.</summary>
public class Antiroll_Bar : Behaviour
{
    public WheelCollider? WheelL;
    public WheelCollider? WheelR;
    public float AntiRoll;

    protected override void FixedUpdate()
    {
        if (!WheelL.IsAlive() || !WheelR.IsAlive()) return;
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        bool groundedL = WheelL.GetGroundHit(out var hitL);
        float travelL = groundedL ? Travel(WheelL, hitL) : 1f;
        bool groundedR = WheelR.GetGroundHit(out var hitR);
        float travelR = groundedR ? Travel(WheelR, hitR) : 1f;
        float force = (travelL - travelR) * AntiRoll;
        if (groundedL) body.AddForceAtPosition(WheelL.Transform.Up * -force, WheelL.Transform.Position);
        if (groundedR) body.AddForceAtPosition(WheelR.Transform.Up * force, WheelR.Transform.Position);
    }

    private static float Travel(WheelCollider wheel, WheelHit hit)
    {
        float drop = -wheel.Transform.InverseTransformPoint(hit.Point).Y - wheel.Radius;
        return wheel.SuspensionDistance > 0f ? drop / wheel.SuspensionDistance : 1f;
    }
}
