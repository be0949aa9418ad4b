/*
 * Checks how the main camera is chosen, how world points map to screen pixels and back to rays,
 * and how quality levels are limited. The figures assume a 1280 × 720 screen whose Y runs
 * downwards from the top.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_camera()
    {
        using var t = new TestRuntime();
        var mini = t.Make<Camera>("Minimap");
        Assert.Null(Camera.Main);
        var main = t.Make<Camera>("Main");
        main.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        mini.Depth = 5;
        main.Depth = -1;
        // Lower depth comes first, so Main at -1 precedes the minimap at 5 although the minimap
        // was made first.
        Assert.Equal([main, mini], Camera.AllCameras.ToArray());
    }

    [Fact]
    public void World_points_project_into_the_viewport()
    {
        using var t = new TestRuntime();
        var cam = t.Make<Camera>("Main");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // X and Y are the middle of the screen, and Z is the distance in front of the camera.
        Assert.Equal(new Vector3(640, 360, 10), centre);
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 640 && right.Y < 360); // right and up on screen

        cam.ViewportRect = new Rect(0.75f, 0, 0.25f, 0.25f); // a minimap corner
        // 0.75 × 1280 = 960 and a quarter of each side is 320 × 180, so the centre checked next is
        // at (960 + 160, 90).
        Assert.Equal(new Rect(960, 0, 320, 180), cam.PixelRect);
        var p = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(1120, p.X, 3);
        Assert.Equal(90, p.Y, 3);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(1120, 90));
        Assert.Equal(origin, cam.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(dir, Vector3.UnitZ), 4);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    public void Quality_levels_are_clamped(int set, int read)
    {
        using var t = new TestRuntime();
        QualitySettings.SetQualityLevel(set);
        Assert.Equal(read, QualitySettings.GetQualityLevel());
    }
}
