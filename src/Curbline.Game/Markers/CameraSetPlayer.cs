using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Camera points of a player vehicle template (the rider the camera looks at and three views), and
/// the 3D needle and speed readout that show only in the motorbike camera's dashboard view.</summary>
public class CameraSetPlayer : Behaviour
{
    public Transform? PlayerBiker;
    public Transform? View1;
    public Transform? View2;
    public Transform? View3;
    public GameObject? Hneedle;
    public GameObject? Hspeed;

    protected override void Update()
    {
        bool show = MotorbikeCamera.DashboardView;
        if (Hneedle.IsAlive()) Hneedle.SetActive(show);
        if (Hspeed.IsAlive()) Hspeed.SetActive(show);
    }
}
