using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Logs whatever collides with its object (a level-building aid).</summary>
public class collisionScript : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => Log.Info(collision.GameObject.Name);
}
