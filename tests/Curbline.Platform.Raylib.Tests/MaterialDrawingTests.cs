using System.Numerics;
using Curbline.Platform.Tests;
using RL = Raylib_cs.Raylib;

namespace Curbline.Platform.Raylib.Tests;

[Collection("Window")]
public sealed class MaterialDrawingTests
{
    /// <summary>Renders a top-down view of an unlit checkered plane (2x2 cells) with the given texture offset
    /// and a world label; returns the screenshot's pixels at the given points.</summary>
    private static (byte R, byte G, byte B)[] Render(Vector2 offset, Vector2[] at, out Camera cam, out Vector3 labelAt)
    {
        using var t = new TestRuntime();
        cam = t.Make<Camera>("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Vec.Euler(90, 0, 0);
        var plane = t.Make<MeshRenderer>("Plane");
        plane.Mesh = MeshBuilder.Plane(10, 10);
        plane.Material = new Material(Color.White, Texture2D.Checker(Color.Black, Color.White, cells: 2, cellSize: 8))
        {
            Unlit = true,
            MainTextureOffset = offset,
        };
        var label = t.Make<TextMesh>("Label");
        label.Text = "HERE";
        label.Color = Color.Magenta;
        label.CharacterSize = 1.5f;
        labelAt = new Vector3(2.5f, 1, -2.5f);
        label.Transform.Position = labelAt;
        var path = Path.Combine(Path.GetTempPath(), $"curbline-material-{Guid.NewGuid():N}.png");
        WindowSmokeTests.Open(t, new HostOptions { Width = 720, Height = 720, Fullscreen = false, FrameLimit = 3, ScreenshotPath = path, VSync = false, NoAudio = true });
        var img = RL.LoadImage(path);
        try
        {
            var result = new (byte, byte, byte)[at.Length];
            for (int i = 0; i < at.Length; i++)
            {
                var c = RL.GetImageColor(img, (int)at[i].X, (int)at[i].Y);
                result[i] = (c.R, c.G, c.B);
            }
            return result;
        }
        finally
        {
            RL.UnloadImage(img);
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void Texture_offset_scrolls_the_texture_and_labels_draw_where_they_stand()
    {
        // Quarter points of the plane, which fills the 720x720 window.
        Vector2[] points = [new(180, 180), new(540, 180)];
        var still = Render(Vector2.Zero, points, out _, out _);
        Assert.NotEqual(still[0].R > 128, still[1].R > 128); // neighbouring cells differ

        var scrolled = Render(new Vector2(0.5f, 0), points, out _, out _);
        // Half a texture over: each point shows the other colour now.
        Assert.Equal(still[0].R > 128, scrolled[1].R > 128);
        Assert.Equal(still[1].R > 128, scrolled[0].R > 128);
    }

    [DisplayFact]
    public void World_labels_draw_at_their_projected_position()
    {
        var probe = new List<Vector2>();
        // A small grid around where the label projects: (2.5, -2.5) lies at 75% across, 75% down.
        for (int dx = -40; dx <= 40; dx += 4)
            for (int dy = -12; dy <= 12; dy += 3)
                probe.Add(new Vector2(540 + dx, 540 + dy));
        var px = Render(Vector2.Zero, probe.ToArray(), out _, out _);
        Assert.Contains(px, c => c.R > 200 && c.B > 200 && c.G < 80);
    }
}
