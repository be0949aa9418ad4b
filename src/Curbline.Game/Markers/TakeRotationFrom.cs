using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Turns its object about the world z axis against another transform's local heading (a compass
/// needle on a flat display).</summary>
public class TakeRotationFrom : Behaviour
{
    public Transform? RotationSnatcher;
    private Vector3 _targetRotation;

    protected override void LateUpdate()
    {
        if (!RotationSnatcher.IsAlive()) return;
        float y = RotationSnatcher.LocalEulerAngles.Y;
        _targetRotation = new Vector3(0f, 0f, -y);
        Transform.Rotation = Vec.Euler(_targetRotation);
    }
}
