/*
 * Checks that a collision writes the other object's name to the log at debug level, using a
 * subclass that makes the collision handler callable.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

public sealed class ReachableCollisionLogger : collisionScript
{
    public void Hit(Collider other) => OnCollisionEnter(new Collision(other, Vector3.Zero, Vector3.Zero, Vector3.UnitY));
}

public class CollisionLoggerTests
{
    [Fact]
    public void Each_collision_logs_the_other_object_s_name_at_debug_level()
    {
        using var t = new TestRuntime();
        var logger = t.Make<ReachableCollisionLogger>("Wall");
        var other = t.Make("Traffic Car 3").AddComponent<BoxCollider>();

        // Two identical hits must give two lines, and comparing the whole log rules out extra
        // ones.
        logger.Hit(other);
        logger.Hit(other);

        Assert.Equal([(LogLevel.Debug, "Traffic Car 3"), (LogLevel.Debug, "Traffic Car 3")], t.Log.Lines);
    }
}
