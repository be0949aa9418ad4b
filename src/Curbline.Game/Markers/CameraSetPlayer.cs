using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Camera points of a player vehicle template: the rider the camera looks at and three views.</summary>
public class CameraSetPlayer : Behaviour
{
    public Transform? PlayerBiker;
    public Transform? View1;
    public Transform? View2;
    public Transform? View3;
}
