using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.Traffic;

/// <summary>Traffic left to itself for minutes, the rider standing at the spawn: every car keeps upright and
/// keeps going (no pile of cars standing in a lane), in free roam with its agents and in levels with traffic.
/// A car that a city agent came up against may be left standing by it (the agents do not wait for cars
/// crossing their way); it still has to keep upright.</summary>
public class TrafficFlowTests(ITestOutputHelper output)
{
    /// <summary>Longest a car may stand still: waiting behind another for a while is fine, a pile is not.</summary>
    private const float LongestStand = 30f;

    private const float MaxTiltDegrees = 40f;

    public static TheoryData<int, int, float> Scenes() => new()
    {
        // Build index, mode, simulated seconds.
        { LevelId.FreeRoamBuildIndex, 1, 180f },
        { 1, 0, 150f },
        { 16, 0, 150f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Traffic_keeps_upright_and_moving_for_minutes(int scene, int mode, float seconds)
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, GameEdition.Moto, scene, mode);
        if (scene != LevelId.FreeRoamBuildIndex) GameControllerScript.presentLevelTimer = seconds + 60f;
        float minUp = MathF.Cos(MaxTiltDegrees * MathF.PI / 180f);
        var standing = new Dictionary<AICar_Script, float>();
        var struck = new HashSet<AICar_Script>();
        var agents = GameObject.FindObjectsOfType<NavMeshAgent>().Select(a => a.Transform).ToArray();
        float worstStand = 0f;
        int cars = 0;
        for (int f = 0; f < seconds * 60; f++)
        {
            t.Step();
            t.Runtime.MakeCurrent();
            var traffic = GameObject.FindObjectsOfType<AICar_Script>().Where(c => c.GameObject.Tag != TrafficSet.OpponentTag).ToArray();
            cars = Math.Max(cars, traffic.Length);
            foreach (var c in traffic)
            {
                var p = c.Transform.Position;
                Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) > minUp, $"{c.Name} tipped over at {p}, {f / 60f:F1} s in");
                float still = c.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f ? standing.GetValueOrDefault(c) + 1 / 60f : 0f;
                standing[c] = still;
                worstStand = MathF.Max(worstStand, still);
                foreach (var a in agents)
                    if (Vector3.Distance(a.Position, p) < 4.5f) struck.Add(c);
                if (!struck.Contains(c))
                    Assert.True(still < LongestStand, $"{c.Name} stood {still:F0} s at {p}, {f / 60f:F1} s in");
                // Bodies that touch side by side are a scrape; half a metre into each other they lie in each other.
                foreach (var o in traffic)
                    if (o != c && Vector3.Distance(o.Transform.Position, p) < 6f && CityAgentTests.Overlap(c.GameObject, o.GameObject, inset: 0.25f))
                        Assert.Fail($"{c.Name} and {o.Name} lie in each other at {p}, {f / 60f:F1} s in");
            }
        }
        var manager = GameObject.FindObjectOfType<TrafficManager>()!;
        output.WriteLine($"{cars} cars, longest stand {worstStand:F1} s, {struck.Count} met by an agent, put back {manager.PutBackCount}");
        Assert.True(cars >= manager._TrafficPaths.Count, "traffic was released");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
