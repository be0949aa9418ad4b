using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Turns the vehicle turntable about its own up axis by a fixed angle every frame.</summary>
public sealed class RotateVehicle : Behaviour
{
    protected override void Update()
    {
        Transform.Rotate(Vector3.UnitY, 20f * Time.FixedDeltaTime, Space.Self);
    }
}
