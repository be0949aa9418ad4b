/*
 * Loads level scene 1 into a TestRuntime, switches the motorbike camera with SetView and checks
 * what the picture holds. View 2 is the cockpit and view 0 the chase view. A switch is followed by
 * two steps before anything is read, so the scene has frames in which to react. The first test
 * follows the dashboard objects through the views, and the second projects points of the bike onto
 * the screen, once for each bike index in the catalogue.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The bike's 3D needle and speed readout show only in the cockpit view and read the bike; that view
/// looks out over them at the road.</summary>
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

        // The cockpit view comes in the middle, so the readouts have to turn on and then off
        // again; ending on it would leave the switching off untested.
        var seen = new List<bool>();
        foreach (var view in new[] { 0, 2, 1 })
        {
            cam.SetView(view);
            t.Step(2);
            Assert.Equal(points.Hneedle!.ActiveSelf, points.Hspeed!.ActiveSelf);
            seen.Add(points.Hneedle.ActiveSelf);
        }
        Assert.Equal(new[] { false, true, false }, seen);

        // The loop ended on view 1, so the cockpit view is chosen again to read the text while the
        // readout is showing.
        cam.SetView(2);
        t.Step(2);
        Assert.Equal(BikeGUI.SpeedText(MotorbikeController.LastSpeed), points.Hspeed!.GetComponent<TextMesh>()!.Text);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    public static TheoryData<int> Bikes => new(Enumerable.Range(0, BikeCatalog.Count));

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_cockpit_view_shows_the_road_ahead_with_the_instruments_low_in_the_picture_and_no_rider(int index)
    {
        // The choice of bike goes into the store before the runtime is built on it, so the scene
        // already finds it when it spawns the bike.
        var store = new MemoryStore();
        store.SetInt("SelectedVehicle", index);
        using var t = new TestRuntime(store);
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(1);
        t.Step(3);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        gc.selectControls(0);
        t.Step(3);
        var bike = gc.playerRef!.Transform;
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        var lens = cam.GetComponent<Camera>()!;
        // Passing true takes in inactive parts too. The list must not be empty, because Assert.All
        // passes on an empty one and would prove nothing.
        var riderParts = bike.FindDeep(BikeParts.Rider)!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        string name = BikeCatalog.All[index].Name;
        Assert.NotEmpty(riderParts);

        cam.SetView(2);
        t.Step(2);
        // Screen heights as fractions from the top: the instruments below the middle yet above the bottom fifth,
        // where the on-screen speed panel sits; the bars in the picture; the horizon no lower than the middle.
        float Down(Vector3 world)
        {
            // A point behind the lens can still project to a plausible screen height, so the depth
            // is checked first. At a screen height of 720, a Y of 504 gives 0.70.
            var p = lens.WorldToScreenPoint(world);
            Assert.True(p.Z > lens.NearClip, $"{name}: {world} is behind the cockpit view");
            return p.Y / t.Runtime.ScreenHeight;
        }
        float dash = Down(bike.FindDeep("3D Dashboard")!.Position);
        float bars = Down(bike.FindDeep("Handlebar")!.Position);
        var eye = cam.Transform.Position;
        // The height is dropped from the bike's direction, so a bike pitched on its suspension
        // doesn't shift the horizon point, which lies 200 units off at eye height.
        var ahead = Vector3.Normalize(new Vector3(bike.Forward.X, 0, bike.Forward.Z));
        float horizon = Down(eye + ahead * 200f);
        Assert.True(dash is > 0.6f and < 0.8f, $"{name}: instruments at {dash:F2} of the height");
        Assert.True(bars is > 0.6f and < 1f, $"{name}: bars at {bars:F2} of the height");
        Assert.True(horizon is > 0.1f and < 0.51f, $"{name}: horizon at {horizon:F2} of the height");
        // Layer n is bit n of the mask: layer 3 is tested with 1 << 3 = 8. The rider is left out
        // by the lens, not by being switched off.
        Assert.All(riderParts, r => Assert.True((lens.CullingMask & (1 << r.GameObject.Layer)) == 0, $"{name}: {r.GameObject.Name} is drawn in the cockpit view"));

        cam.SetView(0);
        t.Step(2);
        Assert.All(riderParts, r => Assert.True((lens.CullingMask & (1 << r.GameObject.Layer)) != 0, $"{name}: {r.GameObject.Name} is hidden in the chase view"));
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
