/*
 * Checks two projectors: one that hangs above the player and catches up at intervals, and one that
 * marks the objective and pulses in size. Tests step once before calling followPlayer, so the
 * component has started, then move the player and step again to see when the projector reacts.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class ProjectorTests
{
    [Fact]
    public void The_projector_stays_250_above_where_the_player_was_and_follows_five_times_a_second()
    {
        using var t = new TestRuntime();
        var player = t.Make("Bike").Transform;
        player.Position = new Vector3(1, 3, 2);
        player.Rotation = Vec.Euler(0, 40, 0);
        var projector = t.Make<ProjectorScript>("Projector");
        t.Step();

        projector.followPlayer(player);

        // The height is the player's 3 plus 250, and the position is set by the call itself,
        // before any frame.
        VectorAssert.Near(new Vector3(1, 253, 2), projector.Transform.Position);
        VectorAssert.SameRotation(Vec.Euler(0, 40, 0), projector.Transform.Rotation);

        t.Step();
        // The first frame after the call adds the half turn in pitch. Until then the projector has
        // the player's own rotation.
        VectorAssert.SameRotation(Vec.Euler(180, 40, 0), projector.Transform.Rotation);

        player.Position = new Vector3(30, 20, -5);
        player.Rotation = Vec.Euler(0, 100, 0);
        t.StepSeconds(0.25f);
        // The player has climbed to 20, but the projector stays at 253: the height is fixed when
        // following begins, and just x, z and heading are updated.
        VectorAssert.Near(new Vector3(30, 253, -5), projector.Transform.Position);
        VectorAssert.SameRotation(Vec.Euler(180, 100, 0), projector.Transform.Rotation);
    }

    [Fact]
    public void Between_updates_the_projector_waits()
    {
        using var t = new TestRuntime();
        var player = t.Make("Bike").Transform;
        var projector = t.Make<ProjectorScript>("Projector");
        t.Step();
        projector.followPlayer(player);
        t.Step();

        player.Position = new Vector3(10, 0, 0);
        t.Step(3); // 0.05 s: the next update is due at 0.2 s
        VectorAssert.Near(new Vector3(0, 250, 0), projector.Transform.Position);
        t.StepSeconds(0.2f);
        VectorAssert.Near(new Vector3(10, 250, 0), projector.Transform.Position);
    }

    [Fact]
    public void A_destroyed_player_leaves_the_projector_where_it_was()
    {
        using var t = new TestRuntime();
        var player = t.Make("Bike").Transform;
        player.Position = new Vector3(5, 0, 5);
        var projector = t.Make<ProjectorScript>("Projector");
        t.Step();
        projector.followPlayer(player);
        t.Step();
        GameObject.Destroy(player.GameObject);
        // A full second spans several 0.2 s updates, each of which would meet the destroyed
        // player.
        t.StepSeconds(1f);
        VectorAssert.Near(new Vector3(5, 250, 5), projector.Transform.Position);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_objective_marker_moves_over_the_objective_and_pulses_between_150_and_250()
    {
        using var t = new TestRuntime();
        var goal = t.Make("Bay").Transform;
        goal.Position = new Vector3(40, 0, -12);
        var marker = t.Make<ObjectiveProjectorScript>("Marker");
        marker.Transform.Position = new Vector3(0, 80, 0);
        marker.objectiveTransform = goal;

        t.Step(1, 0f);
        // The marker takes x and z from the objective and keeps its own height of 80.
        VectorAssert.Near(new Vector3(40, 80, -12), marker.Transform.Position);

        var widths = new List<float>();
        for (int second = 0; second < 4; second++)
        {
            // Short 0.02 s steps keep the sampling close to the turning points.
            t.StepSeconds(1f, 0.02f);
            widths.Add(marker.Transform.LocalScale.X);
            Assert.Equal(0.01f, marker.Transform.LocalScale.Y);
            Assert.Equal(marker.Transform.LocalScale.X, marker.Transform.LocalScale.Z);
        }
        // The width swings 100 units in a second, about 2 per frame on average, so the margin of 4
        // allows for roughly two frames.
        Assert.All(widths.Zip(new[] { 250f, 150f, 250f, 150f }), p => Assert.InRange(p.First, p.Second - 4f, p.Second + 4f));
    }
}
