/*
 * Checks that the minimap follows the player, keeps its zoom within limits and copes with a bad
 * saved height. Minimap.Create takes no arguments: the map finds the player by tag and its height
 * in the store, so a test sets these up first.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class MinimapTests
{
    [Fact]
    public void Follows_the_tagged_player_from_above_looking_down_in_its_corner()
    {
        using var t = new TestRuntime();
        var player = t.Make("Bike");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(10, 0, 20);
        player.Transform.Rotation = Vec.Euler(0, 90, 0);
        var map = Minimap.Create();
        t.Step(2);
        Assert.Equal(player.Transform.Position + Vec.Up * map.DefaultHeight, map.Transform.Position);
        Assert.True(Vector3.Dot(map.Transform.Forward, Vec.Down) > 0.999f);
        // Heading at the top of the map.
        Assert.True(Vector3.Dot(map.Transform.Up, player.Transform.Forward) > 0.999f);
        Assert.Equal(map.Viewport, map.Camera!.ViewportRect);
        Assert.True(map.Camera.Depth > 0);
    }

    [Fact]
    public void Zoom_is_clamped_and_kept_in_the_store()
    {
        using var t = new TestRuntime();
        var map = Minimap.Create();
        map.Height = 1000f;
        Assert.Equal(map.MaxHeight, map.Height);
        map.Height = 50f;
        map.ZoomIn();
        // One zoom step takes 50 to 40, and the store must have it without a step being run.
        Assert.Equal(40f, t.Store.GetFloat(Minimap.HeightKey), 3);
        // A new map can learn of the 40 only from the store.
        var again = Minimap.Create();
        Assert.Equal(40f, again.Height, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(1e9f)]
    public void A_bad_stored_height_logs_and_falls_back(float stored)
    {
        using var t = new TestRuntime();
        t.Store.SetFloat(Minimap.HeightKey, stored);
        var map = Minimap.Create();
        // A stored height that is too large gives the default, whereas one set through Height is
        // clamped to the maximum.
        Assert.Equal(map.DefaultHeight, map.Height);
        Assert.Contains(t.Log.Messages, m => m.StartsWith("Stored minimap height", StringComparison.Ordinal));
    }
}
