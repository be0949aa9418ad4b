using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

#pragma warning disable CS8981 // the level data names the class in lower case
/// <summary>Spins its object about its own axes at a constant rate.</summary>
public class rotate : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 axis;

    protected override void LateUpdate() => Transform.Rotate(axis * Time.DeltaTime, Space.Self);
}
#pragma warning restore CS8981
