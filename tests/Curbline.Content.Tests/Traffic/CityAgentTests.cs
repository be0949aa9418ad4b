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
    public void On_the_pier_level_the_agents_come_into_view_of_the_run_and_never_run_into_each_other()
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelBuilder.PierLevel);
        // Longer than the level's clock allows, so that the rounds meet in every way they can.
        GameControllerScript.presentLevelTimer = 600;
        var agents = new[] { Agent(CityAgents.BusName), Agent(CityAgents.VanName), Agent(CityAgents.TowName) };
        var route = Levels.ByBuildIndex(LevelBuilder.PierLevel).Route;
        var seen = new float?[agents.Length];
        Watch(t, agents, 300, (i, time) =>
        {
            if (seen[i] is null && InSightOf(route, agents[i])) seen[i] = time;
        });
        for (int i = 0; i < agents.Length; i++)
            Assert.True(seen[i] is not null, $"{agents[i].Name} never came into sight of the run to the pier");
        // All three come along Harbour Road towards the rider at the start.
        Assert.True(seen.All(s => s < 10f), $"first in sight at {string.Join(", ", seen)} s");
    }

    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void In_free_roam_the_agents_never_run_into_each_other(GameEdition edition)
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, edition, LevelId.FreeRoamBuildIndex, mode: 1);
        Watch(t, [Agent(CityAgents.BusName), Agent(CityAgents.VanName), Agent(CityAgents.TowName)], 300, null);
    }

    [Fact]
    public void The_van_waits_behind_the_player_in_its_lane_and_drives_on_once_it_is_gone()
    {
        using var t = new TestRuntime();
        var (bike, _) = CrashPenaltyTests.Drive(t, GameEdition.Moto, LevelBuilder.PierLevel);
        var van = Agent(CityAgents.VanName);
        var agent = van.GetComponent<NavMeshAgent>()!;
        t.StepSeconds(3);
        var body = bike.GetComponent<Rigidbody>()!;
        var ahead = van.Transform.Position + van.Transform.Forward * 12f;
        bike.Transform.SetPositionAndRotation(ahead + new Vector3(0, 0.5f, 0), van.Transform.Rotation);
        body.Velocity = Vector3.Zero;
        t.StepSeconds(3);
        Assert.Equal(LayerMask.NameToLayer("Player"), agent.Blocker?.GameObject.Layer);
        var held = van.Transform.Position;
        t.StepSeconds(2);
        Assert.True(Vector3.Distance(held, van.Transform.Position) < 0.5f, "the van waits");
        bike.Transform.Position = new Vector3(-120, 0.5f, -160);
        t.StepSeconds(3);
        Assert.True(Vector3.Distance(held, van.Transform.Position) > 5f, "the van drives on");
    }

    /// <summary>Steps <paramref name="seconds"/> of play, failing if two agents' bodies ever overlap or one stands
    /// still for a minute; <paramref name="each"/> sees every agent every step.</summary>
    private static void Watch(TestRuntime t, GameObject[] agents, int seconds, Action<int, float>? each)
    {
        var lastMoved = agents.Select(a => (At: a.Transform.Position, Time: 0f)).ToArray();
        int steps = (int)(seconds / TestRuntime.Frame);
        for (int s = 1; s <= steps; s++)
        {
            t.Step();
            float now = s * TestRuntime.Frame;
            for (int i = 0; i < agents.Length; i++)
            {
                each?.Invoke(i, now);
                for (int j = i + 1; j < agents.Length; j++)
                    Assert.False(Overlap(agents[i], agents[j]), $"at {now:F1} s {agents[i].Name} at {agents[i].Transform.Position} ran into {agents[j].Name} at {agents[j].Transform.Position}");
                if (Vector3.Distance(lastMoved[i].At, agents[i].Transform.Position) > 5f) lastMoved[i] = (agents[i].Transform.Position, now);
                Assert.True(now - lastMoved[i].Time < 60f, $"{agents[i].Name} stood at {lastMoved[i].At} from {lastMoved[i].Time:F0} s to {now:F0} s");
            }
        }
    }

    /// <summary>The bodies' footprints (rotated rectangles, each drawn in by <paramref name="inset"/> on every side)
    /// intersect.</summary>
    internal static bool Overlap(GameObject a, GameObject b, float inset = 0f)
    {
        var (ca, axesA, halfA) = Footprint(a);
        var (cb, axesB, halfB) = Footprint(b);
        halfA -= new Vector2(inset);
        halfB -= new Vector2(inset);
        foreach (var axis in axesA.Concat(axesB))
        {
            float ra = MathF.Abs(Vector2.Dot(axesA[0], axis)) * halfA.X + MathF.Abs(Vector2.Dot(axesA[1], axis)) * halfA.Y;
            float rb = MathF.Abs(Vector2.Dot(axesB[0], axis)) * halfB.X + MathF.Abs(Vector2.Dot(axesB[1], axis)) * halfB.Y;
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > ra + rb) return false;
        }
        return true;
    }

    private static (Vector2 Centre, Vector2[] Axes, Vector2 Half) Footprint(GameObject go)
    {
        var hull = go.GetComponent<BoxCollider>()!;
        var c = go.Transform.TransformPoint(hull.Center);
        var right = go.Transform.Right;
        var fwd = go.Transform.Forward;
        return (new Vector2(c.X, c.Z), [Vector2.Normalize(new Vector2(right.X, right.Z)), Vector2.Normalize(new Vector2(fwd.X, fwd.Z))],
            new Vector2(hull.Size.X / 2, hull.Size.Z / 2));
    }

    /// <summary>From some point of the route, at a rider's eye height and within 120 m, the first thing a
    /// sight line to the agent's body meets is that body.</summary>
    private static bool InSightOf(IReadOnlyList<Vector3> route, GameObject agent)
    {
        var hull = agent.GetComponent<BoxCollider>()!;
        var target = agent.Transform.TransformPoint(hull.Center);
        for (int k = 0; k + 1 < route.Count; k++)
        {
            float length = Vector3.Distance(route[k], route[k + 1]);
            for (float d = 0; d <= length; d += 5f)
            {
                var eye = Vector3.Lerp(route[k], route[k + 1], d / length) with { Y = 1.5f };
                var to = target - eye;
                if (to.Length() > 120f) continue;
                if (Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 1f) && hit.Collider == hull) return true;
            }
        }
        return false;
    }
}
