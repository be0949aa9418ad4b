using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Logs whatever collides with its object (a level-building aid), at debug level: a line per
/// collision would flood the default log.</summary>
public class collisionScript : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => Log.Debug(collision.GameObject.Name);
}
