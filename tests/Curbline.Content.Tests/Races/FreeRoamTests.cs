/*
 * Rides the free-roam scene headless and checks its clock, street features, crash resets and
 * corner map. Each test owns a TestRuntime and steps it by hand, so game time passes only inside
 * the step calls. The scene is reached through the menu, by a direct load with the mode stored
 * beforehand, or through CrashPenaltyTests.Drive, which hands back the vehicle. On the first two
 * ways the test calls selectControls itself before it checks running play. After that, objects are
 * looked up by type or name in the loaded scene and their state is compared with the layout
 * tables.
 */
using Curbline.Content.Tests.Menu;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>The free-roam scene: reached from the menu's free-roam card, it runs in mode 1 with the long
/// clock, traffic, the hazardous fences and the tilt monitor, speed cameras, jumps and rings, and has nothing
/// to clear.</summary>
public class FreeRoamTests
{
    [Fact]
    public void The_free_roam_card_opens_the_city_in_mode_1()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t, stubLevels: []);
        d.Click("PlayScreen/Play");
        // The test has stored no progress at this point, so the card has to be open to a new
        // player.
        Assert.True(d.Button("ModeSelection/FreeRoam").Interactable);
        d.Click("ModeSelection/FreeRoam");
        d.Click("VehicleSelection/Play");
        // The menu takes some frames to hand over to the scene, so the test polls for it; the
        // frame limit turns a load that never comes into a failure instead of a hang.
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == LevelId.FreeRoamBuildIndex, maxFrames: 600));
        t.Step(2);
        t.Runtime.MakeCurrent();

        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.Equal(1, t.Store.GetInt("mode"));
        // The full 1200 s (20 minutes) are still there after two frames, because the controls have
        // not been chosen yet.
        Assert.Equal(1200f, GameControllerScript.presentLevelTimer);
        Assert.True(gc.playerRef.IsAlive());
        Assert.Null(GameObject.FindObjectOfType<ParkingDestination>());
        Assert.Null(GameObject.FindObjectOfType<raceResults>());
        Assert.NotNull(GameObject.FindObjectOfType<truckflip>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<fenceScript>());
        Assert.True(GameObject.FindObjectOfType<TrafficManager>()!._TrafficPaths.Count >= 3);

        gc.selectControls(0);
        t.StepSeconds(3);
        Assert.Equal(GameState.isGamePlay, gc.currentState);
        // Three seconds of stepping should leave about 1197 s; the range proves that the clock
        // runs while leaving room for a late start.
        Assert.InRange(GameControllerScript.presentLevelTimer, 1195f, 1199f);
        // 1197 s reads as 19:57, and the prefix accepts 19:50 to 19:59, so the text is checked
        // without depending on the exact second.
        Assert.StartsWith("19:5", gc.gameTime!.Text);
        Assert.True(GameObject.FindObjectsOfType<AICar_Script>().Length >= 3, "no traffic on the roads");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void The_city_has_live_cameras_jumps_and_rings_with_their_readings_on_the_display()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        // A direct load passes the menu by, so the mode has to be in the store before the scene is
        // built.
        t.Store.SetInt("mode", 1);
        t.Runtime.LoadSceneNow(LevelId.FreeRoamBuildIndex);
        t.Step(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        gc.selectControls(0);
        t.StepSeconds(3);

        Assert.Equal(FreeRoam.Layout.SpeedTraps.Length, GameObject.FindObjectsOfType<SpeedDectection>().Length);
        // Only parentless objects count, so a child that shares the name "Jump" cannot inflate the
        // number.
        Assert.Equal(FreeRoam.Jumps.Length, GameObject.FindObjectsOfType<Transform>().Count(x => x.Name == "Jump" && x.Parent is null));
        Assert.True(GameObject.Find("Speed Photo")!.ActiveInHierarchy, "the camera readout is hidden");
        Assert.True(GameObject.Find("Secured Speed")!.ActiveInHierarchy, "the speed total is hidden");
        var paths = GameObject.FindObjectOfType<TrafficManager>()!._TrafficPaths;
        // The product is what matters: three loops would need six cars each to reach 18.
        Assert.True(paths.Count * FreeRoam.CarsPerLoop >= 18, $"{paths.Count} traffic loops of {FreeRoam.CarsPerLoop} cars");
        // No traffic on the jump line.
        foreach (var path in paths)
            for (int i = 0; i < path.TrafficPath!.Transform.ChildCount; i++)
                Assert.True(path.TrafficPath.Transform.GetChild(i).Position.Z < 200f, $"traffic at {path.TrafficPath.Transform.GetChild(i).Position}");

        var counter = GameObject.FindObjectOfType<RingCounter>()!.text!;
        Assert.Equal($"RINGS 0/{FreeRoam.Rings.Length}", counter.Text);
        var bike = gc.playerRef!;
        var ring = new Spot(FreeRoam.Rings[0].At, FreeRoam.Rings[0].Heading);
        // The bike is set down 3 m before the ring, in it and 3 m past it, which stands in for
        // riding through. Its velocity is cleared each time so that it does not drift off the
        // line, and the three frames let the physics notice each position.
        foreach (var along in new[] { -3f, 0f, 3f })
        {
            bike.GetComponent<Rigidbody>()!.Velocity = System.Numerics.Vector3.Zero;
            bike.Transform.SetPositionAndRotation(ring.Ahead(along).Position + new System.Numerics.Vector3(0, 0.4f, 0), Vec.Euler(0, ring.Heading, 0));
            t.Step(3);
        }
        t.Step(2);
        // Three placements in and around one ring still make one pass, so the count is 1 and not
        // 3.
        Assert.Equal($"RINGS 1/{FreeRoam.Rings.Length}", counter.Text);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void Free_roam_crashes_spend_the_resets_then_end_the_ride_without_a_video_offer()
    {
        using var t = new TestRuntime();
        var (bike, _) = Vehicles.CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelId.FreeRoamBuildIndex, mode: 1);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        // The bike here carries BikeAnimation1 and no BikeAnimation. Each type has its own static
        // crash counter, which is why the test reads the first after every crash and expects the
        // second to stay at 0.
        Assert.Null(bike.GetComponentInChildren<BikeAnimation>());
        var rider = bike.GetComponentInChildren<BikeAnimation1>()!;
        Assert.Null(GameObject.Find("Life Bar"));
        int resets = t.Store.GetInt("BikeRest");
        Assert.Equal(3, resets);

        // A wall across the road a few metres ahead, met at about 70 km/h.
        void Crash()
        {
            // Flattening the heading keeps both the wall's place and the push level, even if the
            // bike is pitched.
            var ahead = bike.Transform.Forward.Flat();
            // The box is 3 m high and its centre is raised by 1.5 m, so its foot is level with the
            // bike's position; the yaw turns its broad side to the rider.
            var wall = Shapes.Box(null, "Test Wall", bike.Transform.Position + ahead * 8f + new System.Numerics.Vector3(0, 1.5f, 0), new System.Numerics.Vector3(6f, 3f, 0.5f), Palette.Concrete, yaw: bike.Transform.EulerAngles.Y);
            // At 20 m/s the 8 m to the wall take about 0.4 s, well within the 120 frames allowed
            // below.
            bike.GetComponent<Rigidbody>()!.Velocity = ahead * 20f;
            Assert.True(t.StepUntil(() => rider.IsDown, 120), "the rider was not thrown off");
            // The wall has to go before the rest time runs out, or the rider would get back on
            // with it still in the way.
            GameObject.Destroy(wall);
            // The extra half second carries the run past the end of the rest, so callers see the
            // state after the recovery.
            t.StepSeconds(rider.RestTime + 0.5f);
        }

        // With three resets the store goes 2, 1, 0 while the crash count goes 1, 2, 3, and play
        // continues after each, including the one that spends the last reset.
        for (int crash = 1; crash <= resets; crash++)
        {
            Crash();
            Assert.False(rider.IsDown, "the rider is back on the bike");
            Assert.Equal(crash, BikeAnimation1.crashesCount);
            Assert.Equal(resets - crash, t.Store.GetInt("BikeRest"));
            Assert.Equal(GameState.isGamePlay, gc.currentState);
            var notice = GameObject.FindObjectOfType<RideFeedback>()!;
            Assert.True(notice.noticePanel!.ActiveSelf, "the crash is told");
            Assert.StartsWith("Crash! One reset used", notice.noticeText!.Text);
        }
        Assert.Equal(0, BikeAnimation.crashesCount);

        // This is the fourth crash, met with no reset left, so the rider is not simply put back.
        Crash();
        var offer = gc.Crash_ResetPanel!;
        Assert.True(offer.ActiveSelf, "out of resets, the card shows");
        var buttons = offer.GetComponentsInChildren<UIButton>().Select(b => b.Name).ToList();
        // Comparing the whole list of names also rules out a second button, such as one offering a
        // video.
        Assert.Equal(["Give Up"], buttons);
        // The decline handler is called directly rather than through a button click, and one frame
        // later the run must be over.
        gc.ResetRewardDeclined();
        t.Step();
        Assert.Equal(GameState.isGameOver, gc.currentState);
    }

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void The_map_in_the_corner_looks_down_on_the_player_and_follows_the_ride(GameEdition edition)
    {
        using var t = new TestRuntime();
        var (vehicle, _) = Vehicles.CrashPenaltyTests.Drive(t, edition, LevelId.FreeRoamBuildIndex, mode: 1);
        var lens = GameObject.Find(MapView.LensName)!.GetComponent<Camera>()!;
        // The height is measured from the vehicle and not from the ground, with a few metres of
        // play either way.
        Assert.InRange(lens.Transform.Position.Y - vehicle.Transform.Position.Y, ProjectorScript.Height - 2f, ProjectorScript.Height + 3f);

        vehicle.GetComponent<Rigidbody>()!.Velocity = vehicle.Transform.Forward.Flat() * 12f;
        t.StepSeconds(3);
        // At 12 m/s the vehicle covers 2.4 m in the 0.2 s between two updates, so a lag under 3 m
        // is normal and a larger one means the map has stopped following.
        var off = lens.Transform.Position - vehicle.Transform.Position;
        // It catches up five times a second.
        Assert.True(new System.Numerics.Vector2(off.X, off.Z).Length() < 3f, $"the map hangs {off} off the vehicle");
        Assert.True(Vec.Angle(lens.Transform.Forward, -Vec.Up) < 1f, $"the map looks along {lens.Transform.Forward}");
        // A dot product of 0.98 allows about 11 degrees between the top of the map and the
        // heading, so the map must turn with the ride.
        Assert.True(System.Numerics.Vector3.Dot(lens.Transform.Up, System.Numerics.Vector3.Normalize(vehicle.Transform.Forward.Flat())) > 0.98f, $"map up {lens.Transform.Up}, heading {vehicle.Transform.Forward}");
        Assert.Equal(MapView.Corner, lens.ViewportRect);
        // Cameras with a higher depth draw later, which puts the map on top.
        Assert.True(lens.Depth > Camera.Main!.Depth, "the map draws over the main view");
        // The pointer is drawn by the map only; posts, lines and fences by the main view only.
        Assert.Equal(0, Camera.Main!.CullingMask & (1 << CityLayers.MapOnly));
        Assert.Equal(0, lens.CullingMask & (1 << CityLayers.Detail));
        Assert.NotEqual(0, Camera.Main!.CullingMask & (1 << CityLayers.Detail));

        // Only while riding: over the pause card it would stand out bright on top of the dimmed screen.
        Assert.True(lens.Enabled);
        GameObject.FindObjectOfType<LevelControllerBase>()!.pauseGame();
        t.Step(2);
        Assert.False(lens.Enabled, "the map shows over the pause card");
    }
}
