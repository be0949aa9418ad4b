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

        var seen = new List<bool>();
        foreach (var view in new[] { 0, 2, 1 })
        {
            cam.SetView(view);
            t.Step(2);
            Assert.Equal(points.Hneedle!.ActiveSelf, points.Hspeed!.ActiveSelf);
            seen.Add(points.Hneedle.ActiveSelf);
        }
        Assert.Equal(new[] { false, true, false }, seen);

        cam.SetView(2);
        t.Step(2);
        Assert.Equal(BikeGUI.SpeedText(MotorbikeController.LastSpeed), points.Hspeed!.GetComponent<TextMesh>()!.Text);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
