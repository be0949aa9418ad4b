using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Traffic;

/// <summary>The city's self-driving vehicles in play: in free roam the bus goes round its stops with its wheels
/// turning and halts while the player stands in its sight line; the tow truck keeps after the van; the pier
/// level has its harbour bus and the van with its tow truck.</summary>
public class CityAgentTests
{
    private static GameObject Agent(string name) => GameObject.Find(name)!;

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void In_free_roam_the_agents_drive_round_the_city_with_turning_wheels(GameEdition edition)
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, edition, LevelId.FreeRoamBuildIndex, mode: 1);
        var bus = Agent(CityAgents.BusName);
        var van = Agent(CityAgents.VanName);
        var tow = Agent(CityAgents.TowName);
        var wheel = bus.Transform.Find("Wheels")!.GetChild(0);
        var start = bus.Transform.Position;
        // The wheels stand until the agent's speed is first sampled, then turn every frame.
        t.StepSeconds(3);
        var turned = wheel.LocalRotation;
        t.StepSeconds(0.5f);
        Assert.True(Quaternion.Dot(turned, wheel.LocalRotation) < 0.99f, "the bus's wheels turn");
        t.StepSeconds(8.5f);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 30f, $"the bus stood at {bus.Transform.Position}");
        float gap = Vector3.Distance(van.Transform.Position, tow.Transform.Position);
        Assert.True(gap < 60f, $"the tow truck follows the van ({gap:F0} m behind)");
        Assert.True(van.GetComponent<NavMeshAgent>()!.HasPath);
    }

    [Fact]
    public void The_bus_halts_while_the_player_is_in_its_sight_line()
    {
        using var t = new TestRuntime();
        var (bike, _) = CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelId.FreeRoamBuildIndex, mode: 1);
        var bus = Agent(CityAgents.BusName);
        var agent = bus.GetComponent<NavMeshAgent>()!;
        t.StepSeconds(4);
        Assert.True(agent.Speed > 0);
        var body = bike.GetComponent<Rigidbody>()!;
        var ahead = bus.Transform.Position + bus.Transform.Forward * 12f;
        bike.Transform.SetPositionAndRotation(ahead + new Vector3(0, 0.5f, 0), bus.Transform.Rotation);
        body.Velocity = Vector3.Zero;
        t.StepSeconds(0.2f);
        Assert.Equal(0f, agent.Speed);
        t.StepSeconds(1.5f);
        var held = bus.Transform.Position;
        t.StepSeconds(3);
        Assert.True(Vector3.Distance(held, bus.Transform.Position) < 3f, "the bus waits");
    }

    [Fact]
    public void The_pier_level_has_its_harbour_bus_and_the_van_on_its_rounds_with_the_tow_truck_behind()
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelBuilder.PierLevel);
        var bus = Agent(CityAgents.BusName);
        var van = Agent(CityAgents.VanName);
        var tow = Agent(CityAgents.TowName);
        var start = bus.Transform.Position;
        var vanStart = van.Transform.Position;
        t.StepSeconds(20);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 20f);
        Assert.True(Vector3.Distance(vanStart, van.Transform.Position) > 20f, $"the van went from {vanStart} to {van.Transform.Position}");
        float gap = Vector3.Distance(van.Transform.Position, tow.Transform.Position);
        Assert.True(gap < 60f, $"the tow truck follows the van ({gap:F0} m behind)");
        // Their rounds share no road with the bus's: they never run into each other.
        float closest = float.MaxValue;
        string where = "";
        for (int i = 0; i < 180; i++)
        {
            t.StepSeconds(1);
            float d = MathF.Min(Vector3.Distance(bus.Transform.Position, van.Transform.Position), Vector3.Distance(bus.Transform.Position, tow.Transform.Position));
            if (d < closest) where = $"at {21 + i} s: bus {bus.Transform.Position}, van {van.Transform.Position}, tow {tow.Transform.Position}";
            closest = MathF.Min(closest, d);
        }
        Assert.True(closest > 10f, $"the bus came within {closest:F1} m of the van or the tow truck {where}");
    }
}
