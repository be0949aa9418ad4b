/*
 * Loads level 1 and switches the camera through its views by number, checking what the bike's
 * dashboard shows and where the eye sits. Each SetView is followed by two steps before anything is
 * read, so the scene can act on the new view.
 */
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The bike's 3D needle and speed readout show only in the cockpit view and read the bike.</summary>
public class CockpitViewTests
{
    [Fact]
    public void The_3D_dashboard_shows_in_the_cockpit_view_only()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        t.Step(3);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var points = gc.playerRef!.GetComponent<CameraSetPlayer>()!;
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        Assert.True(points.Hneedle.IsAlive() && points.Hspeed.IsAlive());

        // The order 0, 2, 1 enters view 2 from one outside view and leaves it for another, so the
        // expected false, true, false covers both showing and hiding.
        var seen = new List<bool>();
        foreach (var view in new[] { 0, 2, 1 })
        {
            cam.SetView(view);
            t.Step(2);
            Assert.Equal(points.Hneedle!.ActiveSelf, points.Hspeed!.ActiveSelf);
            seen.Add(points.Hneedle.ActiveSelf);
        }
        Assert.Equal(new[] { false, true, false }, seen);

        // The loop ended on view 1, so view 2 is chosen again before its text is compared.
        cam.SetView(2);
        t.Step(2);
        Assert.Equal(BikeGUI.SpeedText(MotorbikeController.LastSpeed), points.Hspeed!.GetComponent<TextMesh>()!.Text);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void The_cockpit_view_point_sits_ahead_of_the_helmet_and_visor()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        t.Step(3);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        gc.selectControls(0);
        t.Step(3);
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        cam.SetView(2);
        t.Step(2);
        var eye = cam.Transform.Position;
        var ahead = cam.Transform.Forward;
        var nearClip = cam.GetComponent<Camera>()!.NearClip;
        foreach (var name in new[] { "Helmet", "Visor" })
        {
            var part = gc.playerRef!.Transform.FindDeep(name)!.GetComponent<MeshRenderer>()!;
            // The box is axis-aligned, so its half-length along the view is the sum of each extent
            // times the size of that view component. With the centre 0.3 behind the eye and a
            // half-length of 0.2, front is -0.1: wholly behind the eye, which passes.
            var b = part.Bounds;
            // The nearest corner of the part along the view must lie behind the near clip plane.
            float front = System.Numerics.Vector3.Dot(b.Center - eye, ahead) + MathF.Abs(b.Extents.X * ahead.X) + MathF.Abs(b.Extents.Y * ahead.Y) + MathF.Abs(b.Extents.Z * ahead.Z);
            Assert.True(front < nearClip, $"{name} reaches {front} ahead of the cockpit view point");
        }
    }
}
