using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The trailer level's loading dock, in both editions: the bay's head is closed, so the trailer can only
/// arrive tail first, and only a trailer facing out of the bay starts the hold.</summary>
public class LoadingDockTests
{
    private static readonly LevelLayout Level = Levels.All.Single(l => l.BacksIn);

    [Fact]
    public void The_dock_closes_the_head_of_the_bay()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(Level.BuildIndex);
        t.Step(2);
        // From the bay's mouth along the way a vehicle would ride in nose first, at the trailer's height.
        var inward = -Level.Destination.Bay.Forward;
        var mouth = Level.Destination.Bay.Position - inward * 8f + new Vector3(0, 0.8f, 0);
        Assert.True(Physics.Raycast(mouth, inward, out var hit, 14f, ~(1 << CityLayers.Player | 1 << CityLayers.Traffic)), "nothing closes the bay");
        Assert.InRange(Vector3.Distance(mouth, hit.Point), 9f, 14f);
    }

    /// <summary>The trailer put in the bay facing the dock (nose first) or facing out (backed in). Nose first only
    /// a bike is short enough to get its trailer onto the bay; a car would have to stand in the dock.</summary>
    public static TheoryData<GameEdition, float, bool> Arrivals => new()
    {
        { GameEdition.Moto, 180f, false },
        { GameEdition.Moto, 0f, true },
        { GameEdition.Car, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Only_a_trailer_backed_in_starts_the_hold(GameEdition edition, float turn, bool holds)
    {
        using var t = new TestRuntime();
        var (vehicle, _) = CrashPenaltyTests.Drive(t, edition, Level.BuildIndex);
        var trailer = vehicle.Transform.FindDeep(BikeParts.CargoBox)!;
        var bay = Level.Destination.Bay;
        float heading = bay.Heading + turn;
        var facing = new Spot(Vector3.Zero, heading).Forward;
        // The trailer's middle a little out from the bay's middle, so that nose first the bike just clears the dock.
        float behind = Vector3.Dot(vehicle.Transform.Position - trailer.Position, vehicle.Transform.Forward);
        var middle = bay.Position + bay.Forward * 1.2f;
        var body = vehicle.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        vehicle.Transform.SetPositionAndRotation(middle + facing * behind + new Vector3(0, 0.35f, 0), Vec.Euler(0, heading, 0));
        var dest = GameObject.FindObjectOfType<ParkingDestination>()!;
        t.StepSeconds(0.5f);
        Assert.Equal(holds, dest.Holding);
        t.StepSeconds(ParkingDestination.HoldTime + 0.5f);
        bool cleared = edition == GameEdition.Car
            ? GameObject.FindObjectOfType<BackupGameControllerScript>()!.currentState == BackupGameControllerScript.GameState.isLevelClear
            : GameObject.FindObjectOfType<GameControllerScript>()!.currentState == GameState.isLevelClear;
        Assert.Equal(holds, cleared);
    }
}
