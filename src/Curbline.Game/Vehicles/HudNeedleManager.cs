using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The tachometer needle of a dashboard built in the 3D world, turned by the active motorbike's rpm.</summary>
public class HudNeedleManager : Behaviour
{
    public float thisAngle = -150f;

    protected override void Update()
    {
        thisAngle = BikeGUI.TachometerAngle(MotorbikeController.LastRpm);
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = Vec.Euler(e.X, e.Y, -thisAngle);
    }
}
