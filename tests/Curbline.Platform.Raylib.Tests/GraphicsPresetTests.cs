using System.Numerics;
using Curbline.Platform.Tests;

namespace Curbline.Platform.Raylib.Tests;

/// <summary>What each graphics preset and choice changes, seen in the real window: shadows there or not, far
/// objects past the draw distance left out, a smaller render scale still drawing the scene and crisp widgets.</summary>
[Collection("Window")]
public sealed class GraphicsPresetTests
{
    private static (byte R, byte G, byte B)[,] Shoot(TestRuntime t, GraphicsSettings graphics)
    {
        RenderWorld.Of(t.Runtime).Graphics = graphics;
        var path = Path.Combine(Path.GetTempPath(), $"curbline-preset-{Guid.NewGuid():N}.png");
        WindowSmokeTests.Open(t, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, FrameLimit = 6, ScreenshotPath = path, FixedFrameTime = 1f / 60f, VSync = false, NoAudio = true,
        });
        var px = WindowSmokeTests.Load(path, out _, out _);
        if (Environment.GetEnvironmentVariable("CURBLINE_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, $"preset-{GraphicsSettings.Name(graphics.Preset)}-{graphics.RenderScale}-{Path.GetFileName(path)}"), true);
        File.Delete(path);
        return px;
    }

    /// <summary>The ground in the box's shadow over open ground (1 = no shadow).</summary>
    private static float ShadowRatio(WindowSmokeTests.Scene s, (byte R, byte G, byte B)[,] px)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, s.Light.Transform.Rotation);
        var top = s.Box.Transform.Position + new Vector3(0, 1, 0);
        var sp = s.Camera.WorldToScreenPoint(top + dir * (top.Y / -dir.Y));
        var op = s.Camera.WorldToScreenPoint(new Vector3(-8, 0, 0));
        return WindowSmokeTests.Luma(px[(int)sp.X, (int)sp.Y]) / WindowSmokeTests.Luma(px[(int)op.X, (int)op.Y]);
    }

    [DisplayTheory]
    [InlineData(GraphicsPreset.Low, false)]
    [InlineData(GraphicsPreset.Medium, true)]
    [InlineData(GraphicsPreset.High, true)]
    public void Each_preset_draws_the_scene_with_or_without_shadows(GraphicsPreset preset, bool shadows)
    {
        using var t = new TestRuntime();
        var s = WindowSmokeTests.Build(t);
        var px = Shoot(t, GraphicsSettings.For(preset));
        float ratio = ShadowRatio(s, px);
        if (shadows) Assert.True(ratio < 0.85f, $"{preset}: shadow ratio {ratio}");
        else Assert.True(ratio > 0.9f, $"{preset}: shadow ratio {ratio}");
        // Still readable: the box red, the button blue, the title white.
        var boxScreen = s.Camera.WorldToScreenPoint(s.Box.Transform.Position);
        var b = px[(int)boxScreen.X, (int)boxScreen.Y];
        Assert.True(b.R > 2 * b.G && b.R > 60, $"{preset}: box pixel {b}");
        var br = s.Button.ScreenRect;
        var bc = px[(int)(br.X + 8), (int)(br.Y + 8)];
        Assert.True(bc.B > 180 && bc.R < 80, $"{preset}: button pixel {bc}");
        Assert.Empty(t.Errors);
    }

    [DisplayFact]
    public void Hard_shadows_have_sharper_edges_than_soft_ones()
    {
        int Intermediate(GraphicsSettings g)
        {
            using var t = new TestRuntime();
            var s = WindowSmokeTests.Build(t);
            var px = Shoot(t, g);
            // Across the shadow's edge on the ground: count shades between full shadow and full light.
            var dir = Vector3.Transform(Vector3.UnitZ, s.Light.Transform.Rotation);
            var top = s.Box.Transform.Position + new Vector3(0, 1, 0);
            var a = s.Camera.WorldToScreenPoint(top + dir * (top.Y / -dir.Y));
            var z = s.Camera.WorldToScreenPoint(new Vector3(8, 0, 2));
            var lums = new List<float>();
            for (int i = 0; i <= 200; i++)
            {
                var p = Vector3.Lerp(a, z, i / 200f);
                lums.Add(WindowSmokeTests.Luma(px[(int)p.X, (int)p.Y]));
            }
            float lo = lums.Min(), hi = lums.Max();
            return lums.Count(l => l > lo + 0.2f * (hi - lo) && l < hi - 0.2f * (hi - lo));
        }
        int hard = Intermediate(GraphicsSettings.For(GraphicsPreset.High).WithShadows(ShadowQuality.Hard));
        int soft = Intermediate(GraphicsSettings.For(GraphicsPreset.High));
        Assert.True(soft > hard, $"soft edge {soft} px of half shade, hard {hard}");
    }

    [DisplayFact]
    public void Past_the_draw_distance_nothing_is_drawn_and_the_sky_shows()
    {
        (byte R, byte G, byte B) At(GraphicsPreset preset)
        {
            using var t = new TestRuntime();
            var s = WindowSmokeTests.Build(t);
            // A tall red tower 300 m ahead of a level view: inside the high preset's distance, past the low one's.
            s.Camera.Transform.Rotation = Quaternion.Identity;
            var tower = t.Make<MeshRenderer>("Tower");
            tower.Mesh = MeshBuilder.Box(new Vector3(60, 120, 10));
            tower.Material = new Material(new Color(0.9f, 0.1f, 0.1f));
            tower.Transform.Position = s.Camera.Transform.Position + new Vector3(0, 0, 300);
            var px = Shoot(t, GraphicsSettings.For(preset));
            return px[640, 360];
        }
        var high = At(GraphicsPreset.High);
        var low = At(GraphicsPreset.Low);
        Assert.True(high.R > high.B, $"high: the tower shows through the haze {high}");
        Assert.True(low.B > low.R + 40, $"low: sky instead of the tower {low}");
    }

    [DisplayFact]
    public void The_draw_distance_cuts_only_the_main_view_not_a_map_looking_down_from_high_up()
    {
        using var t = new TestRuntime();
        var s = WindowSmokeTests.Build(t);
        // A map camera looking down on the red box from further up than the low preset draws.
        s.Minimap.Orthographic = false;
        s.Minimap.FieldOfView = 1f;
        s.Minimap.FarClip = 1000f;
        s.Minimap.Transform.Position = new Vector3(0, 300, 2);
        var px = Shoot(t, GraphicsSettings.For(GraphicsPreset.Low));
        var mr = s.Minimap.PixelRect;
        var mc = px[(int)mr.Center.X, (int)mr.Center.Y];
        Assert.True(mc.R > 150 && mc.G < 80 && mc.B < 80, $"minimap centre {mc}");
        Assert.Empty(t.Errors);
    }

    [DisplayFact]
    public void Half_render_scale_still_draws_the_scene_under_full_size_widgets()
    {
        using var t = new TestRuntime();
        var s = WindowSmokeTests.Build(t);
        var px = Shoot(t, GraphicsSettings.For(GraphicsPreset.Low).WithRenderScale(50));
        var boxScreen = s.Camera.WorldToScreenPoint(s.Box.Transform.Position);
        var b = px[(int)boxScreen.X, (int)boxScreen.Y];
        Assert.True(b.R > 2 * b.G && b.R > 60, $"box pixel {b}");
        // The widget layer is drawn at the window's own size: its edge is exact to the pixel.
        var br = s.Button.ScreenRect;
        var inside = px[(int)MathF.Ceiling(br.X) + 1, (int)(br.Y + 8)];
        var outside = px[(int)MathF.Floor(br.X) - 2, (int)(br.Y + 8)];
        Assert.True(inside.B > 180 && inside.R < 80, $"button pixel {inside}");
        Assert.False(outside.B > 180 && outside.R < 80, $"outside the button {outside}");
        // The minimap still draws in its corner.
        var mr = s.Minimap.PixelRect;
        var mc = px[(int)mr.Center.X, (int)mr.Center.Y];
        Assert.True(mc.R > 150 && mc.G < 80, $"minimap centre {mc}");
        Assert.Empty(t.Errors);
    }
}
