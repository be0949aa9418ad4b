/*
 * Checks the components that scroll a material's texture offset, by stepping a TestRuntime and
 * reading the offset back. Textured makes a renderer with a white material, and a test then adds
 * one or more scrollers to its object. Results are read through the renderer's Material, because a
 * scroller moves that renderer's own copy and leaves the shared one alone. The expected numbers
 * tell apart speeds per second of game time and speeds per frame.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Markers;

public class TextureScrollTests
{
    private static (MeshRenderer Renderer, Material Shared) Textured(TestRuntime t, string name, Material? shared = null)
    {
        var r = t.Make<MeshRenderer>(name);
        shared ??= new Material(Color.White, Texture2D.Solid(Color.White));
        r.Material = shared;
        return (r, shared);
    }

    [Fact]
    public void A_road_arrow_scrolls_back_half_a_texture_per_second_of_game_time()
    {
        using var t = new TestRuntime();
        var (r, _) = Textured(t, "Road Arrow");
        r.GameObject.AddComponent<RoadArrowMove>();
        t.StepSeconds(4f);
        Assert.Equal(-2f, r.Material!.MainTextureOffset.X, 2);
        Assert.Equal(0f, r.Material.MainTextureOffset.Y);

        // With the time scale at 0 frames still run but game time stands still, so the offset must
        // stay at -2.
        Time.TimeScale = 0;
        t.StepSeconds(1f);
        Assert.Equal(-2f, r.Material.MainTextureOffset.X, 2);
    }

    [Fact]
    public void The_glow_drifts_a_tenth_of_a_texture_per_second_on_both_axes()
    {
        using var t = new TestRuntime();
        var (r, _) = Textured(t, "Glow");
        r.GameObject.AddComponent<RotateGlow>();
        // A frame of zero length lets the component start before time is measured; 5 s at 0.1 per
        // second then gives 0.5.
        t.Step(1, 0f);
        t.StepSeconds(5f, 1f / 30f);
        Assert.Equal(0.5f, r.Material!.MainTextureOffset.X, 3);
        Assert.Equal(0.5f, r.Material.MainTextureOffset.Y, 3);
    }

    [Theory]
    [InlineData(60, 0.6f)]
    [InlineData(30, 0.3f)]
    public void Scrolling_uvs_step_per_frame_so_the_speed_follows_the_frame_rate(int fps, float expected)
    {
        using var t = new TestRuntime();
        var (r, _) = Textured(t, "Marker");
        var scroll = r.GameObject.AddComponent<ScrollUVs>();
        scroll.ScrX = 0.01f;
        scroll.ScrY = -0.005f;
        t.Step(1, 0f);
        // Taken after the starting frame, so only the measured second counts: 60 frames of 0.01
        // give 0.6, and 30 frames give 0.3.
        var start = r.Material!.MainTextureOffset;

        t.StepSeconds(1f, 1f / fps);

        Assert.Equal(expected, r.Material.MainTextureOffset.X - start.X, 3);
        Assert.Equal(-expected / 2, r.Material.MainTextureOffset.Y - start.Y, 3);
    }

    [Fact]
    public void Each_object_scrolls_its_own_copy_of_a_shared_material()
    {
        using var t = new TestRuntime();
        var (a, shared) = Textured(t, "Marker A");
        var (b, _) = Textured(t, "Arrow B", shared);
        var (c, _) = Textured(t, "Plain", shared);
        // Two scrollers on one renderer move the same copy.
        a.GameObject.AddComponent<ScrollUVs>().ScrY = 0.01f;
        a.GameObject.AddComponent<ScrollUVs>().ScrY = 0.01f;
        b.GameObject.AddComponent<RoadArrowMove>().scrollspeed = 1f;

        t.StepSeconds(1f);

        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, c.Material);
        Assert.NotSame(a.Material, b.Material);
        // Two scrollers of 0.01 over 60 frames add up to 1.2.
        Assert.Equal(1.2f, a.Material!.MainTextureOffset.Y, 3);
        Assert.Equal(-1f, b.Material!.MainTextureOffset.X, 2);
    }

    [Fact]
    public void Scrollers_without_a_renderer_do_nothing()
    {
        using var t = new TestRuntime();
        var go = t.Make("Bare");
        go.AddComponent<RoadArrowMove>();
        go.AddComponent<RotateGlow>();
        // A non-zero speed makes the scroller have something to move when it finds no renderer.
        go.AddComponent<ScrollUVs>().ScrX = 1;
        t.Step(5);
        Assert.Empty(t.Errors);
    }
}
