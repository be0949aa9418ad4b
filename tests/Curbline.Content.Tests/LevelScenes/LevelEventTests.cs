/*
 * Drives a vehicle in a real level scene to the spot where a scripted event should happen and
 * checks the outcome. CrashPenaltyTests.Drive supplies the vehicle, Place sets it down at rest,
 * and a velocity given to its Rigidbody then carries it into the event while the runtime steps.
 * Positions come largely from LevelEvents, the level layouts and the city map, so the tests follow
 * those when they change.
 */
using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The scripted events of particular levels, met as a player meets them: the depot's transporter pulls
/// out when the player drives into the yard and a trailer that knocks it ends the run; the pier level's shadow
/// shows only in town; the car terrace level's camera rises on the ramp.</summary>
public class LevelEventTests
{
    /// <summary>
    /// Sets the vehicle down 0.4 above the given point, so its wheels don't start inside the
    /// ground, and clears both velocities so that earlier motion doesn't carry over. It also runs
    /// one step, so a caller that wants the vehicle moving must set the velocity afterwards.
    /// </summary>
    private static void Place(TestRuntime t, GameObject vehicle, Vector3 at, float heading)
    {
        var body = vehicle.GetComponent<Rigidbody>()!;
        vehicle.Transform.SetPositionAndRotation(at + new Vector3(0, 0.4f, 0), Vec.Euler(0, heading, 0));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        t.Step();
    }

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void The_transporter_pulls_out_when_the_player_drives_into_the_yard(GameEdition edition)
    {
        var layout = Curbline.Content.Levels.All.Single(l => l.IsTrailer);
        using var t = new TestRuntime();
        var (vehicle, _) = CrashPenaltyTests.Drive(t, edition, layout.BuildIndex);
        var lorry = GameObject.Find(LevelEvents.TransporterName)!;
        var wheel = lorry.GetComponent<wheelMove>()!.Wheels[0]!;
        t.StepSeconds(2);
        // The lorry must still be at its stand after two seconds; otherwise the distance checked
        // later could come from a lorry that leaves by itself.
        Assert.Equal(LevelEvents.TransporterStand.X, lorry.Transform.Position.X, 0.1f);
        var spin = wheel.LocalRotation;

        var entrance = LevelEvents.LotEntrance(layout);
        // Starting 3 units short of the entrance at 4 units a second, the vehicle reaches it in
        // under a second, which leaves the lorry about four seconds to get more than 8 units away.
        Place(t, vehicle, entrance.Ahead(-3f).Position, entrance.Heading);
        vehicle.GetComponent<Rigidbody>()!.Velocity = entrance.Forward * 4f;
        t.StepSeconds(5);
        Assert.True(Vector3.Distance(LevelEvents.TransporterStand, lorry.Transform.Position) > 8f, $"the lorry stands at {lorry.Transform.Position}");
        spin = wheel.LocalRotation;
        t.StepSeconds(0.1f);
        // The dot product of two rotations is the cosine of half the angle between them, so below
        // 0.99 means more than about 16 degrees of turn in a tenth of a second.
        Assert.True(Quaternion.Dot(spin, wheel.LocalRotation) < 0.99f, "its wheels turn");
    }

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void A_trailer_that_knocks_the_transporter_ends_the_run(GameEdition edition)
    {
        var layout = Curbline.Content.Levels.All.Single(l => l.IsTrailer);
        using var t = new TestRuntime();
        var (vehicle, _) = CrashPenaltyTests.Drive(t, edition, layout.BuildIndex);
        // The trailer's watch looks up the level controller a little after the vehicle appears.
        t.StepSeconds(carOnTransporter.LookupDelay);
        // Back the trailer against the lorry's side: facing south, the trailer a metre off the lorry.
        var side = LevelEvents.TransporterStand + new Vector3(0, 0, -6f);
        // The first placing only serves to measure where the cargo box ends up. The second shifts
        // the vehicle by what is missing: with the stand at Z 20 and the box measured at 16, it
        // moves by 20 - 2.8 - 16 = 1.2, and the box lands at 17.2. Both placings need the same
        // heading for this to hold.
        Place(t, vehicle, side, 180);
        var cargo = vehicle.Transform.FindDeep(BikeParts.CargoBox)!;
        Place(t, vehicle, side + new Vector3(0, 0, LevelEvents.TransporterStand.Z - 2.8f - cargo.Position.Z), 180);
        // The vehicle faces south, towards negative Z, so a positive Z velocity makes it roll
        // backwards, trailer first.
        vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3f);
        t.StepSeconds(2);
        Assert.True(t.Log.Contains("Not on Trailer"), $"cargo at {cargo.Position}, lorry at {GameObject.Find(LevelEvents.TransporterName)!.Transform.Position}: " + string.Join(" | ", t.Log.Messages.TakeLast(8)));
        // The two editions have different controllers, each with its own state type, so the end of
        // the run is read separately.
        bool over = edition == GameEdition.Car
            ? GameObject.FindObjectOfType<BackupGameControllerScript>()!.currentState == BackupGameControllerScript.GameState.isGameOver
            : GameObject.FindObjectOfType<GameControllerScript>()!.currentState == GameState.isGameOver;
        Assert.True(over, "the run is over");
    }

    [Fact]
    public void On_the_pier_level_the_shadow_shows_in_town_and_not_out_on_the_pier()
    {
        using var t = new TestRuntime();
        var (bike, _) = CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelBuilder.PierLevel);
        var shadow = GameObject.FindObjectOfType<GameControllerScript>()!.shadow!;
        t.StepSeconds(2.5f);
        Assert.True(shadow.ActiveSelf);
        Place(t, bike, new Vector3(0, 0, CityMap.QuayEdgeZ - 30), 180);
        t.StepSeconds(0.5f);
        Assert.False(shadow.ActiveSelf, "off the city's roads the shadow goes");
        // Going back to town shows that the shadow is only hidden out there and returns.
        Place(t, bike, new Vector3(-60, 0, -153.5f), 90);
        t.StepSeconds(0.5f);
        Assert.True(shadow.ActiveSelf, "back in town it shows again");
    }

    [Fact]
    public void On_the_car_terrace_level_the_camera_rises_on_the_ramp()
    {
        var layout = CarContent.Levels.Single(l => l.BuildIndex == LevelEvents.TerraceLevel);
        using var t = new TestRuntime();
        var (car, _) = CrashPenaltyTests.Drive(t, GameEdition.Car, layout.BuildIndex);
        var cameras = GameObject.FindObjectOfType<CarCameraManager>()!;
        Assert.Equal(CarCameraManager.DefaultHeight, cameras.CameraHeight);
        // Finds the first route point above 0.5, so the point before it is the foot of the ramp.
        // With heights 0, 0, 1.2 that is index 2, and the car starts from point 1. The route must
        // begin on low ground, or up - 1 falls outside the array.
        int up = Array.FindIndex(layout.Route, p => p.Y > 0.5f);
        var from = layout.Route[up - 1];
        // Height is dropped so that the car is aimed along the ground. Heading 0 looks along
        // positive Z, hence Atan2 with X first: a direction of (1, 0, 0) gives 90 degrees.
        var dir = Vector3.Normalize(new Vector3(layout.Route[up].X - from.X, 0, layout.Route[up].Z - from.Z));
        Place(t, car, from - dir * 2f, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
        car.GetComponent<Rigidbody>()!.Velocity = dir * 5f;
        t.StepSeconds(2);
        Assert.Equal(CameraChange.Height, cameras.CameraHeight);
        Assert.True(t.Log.Contains("Entered"));
    }
}
