using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Raises the car camera to a height of 2 when anything enters the volume; nothing sets it back.</summary>
public class CameraChange : Behaviour
{
    public const float Height = 2f;

    public CarCameraManager? camScript;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Entered");
        if (camScript.IsAlive()) camScript.CameraHeight = Height;
        else Log.Warning($"{Name}: no camera manager set");
    }
}
