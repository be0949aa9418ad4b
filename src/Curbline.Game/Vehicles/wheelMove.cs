using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

#pragma warning disable CS8981 // the level data names the class in lower case
/// <summary>Spins the four wheels of a scripted or decorative vehicle at a constant rate of game time.</summary>
public class wheelMove : Behaviour
{
    /// <summary>The wheel meshes; the first four turn.</summary>
    public Transform?[] Wheels = [];
    /// <summary>Degrees per second of game time.</summary>
    public float WheelSpeed;

    protected override void Update()
    {
        // The latest physics step's time: it stands still while the game is paused.
        float angle = Time.FixedTime * WheelSpeed;
        int n = Math.Min(4, Wheels.Length);
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            if (w.IsAlive()) w.LocalEulerAngles = new Vector3(angle, 0f, 0f);
        }
    }
}
#pragma warning restore CS8981
