namespace Curbline.Platform;

/// <summary>The car controller's camera manager: how high above the car the chase camera rides. Level
/// triggers change the height while driving.</summary>
public sealed class CarCameraManager : Behaviour
{
    public const float DefaultHeight = 1.4f;

    /// <summary>Height of the chase camera above the car's origin, metres.</summary>
    public float CameraHeight = DefaultHeight;
}
