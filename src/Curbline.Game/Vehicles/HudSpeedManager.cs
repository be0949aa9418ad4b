using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The speed label of a dashboard built in the 3D world: the active motorbike's speed.</summary>
public class HudSpeedManager : Behaviour
{
    protected override void Update()
    {
        var label = GetComponent<TextMesh>();
        if (label is not null) label.Text = BikeGUI.SpeedText(MotorbikeController.LastSpeed);
    }
}
