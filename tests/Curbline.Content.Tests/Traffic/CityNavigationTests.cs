/*
 * Sends a bare NavMeshAgent between two junctions of the city scene and checks its route length,
 * its path and its arrival.
 */
using System.Numerics;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Traffic;

public class CityNavigationTests
{
    [Fact]
    public void An_agent_in_the_city_goes_along_the_roads_between_junctions()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(EnvironmentBuilder.SceneName);
        t.Runtime.MakeCurrent();
        var go = new GameObject("Walker");
        go.Transform.Position = CityMap.J("M2").Position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 20f;
        t.Step();
        var goal = CityMap.J("C3").Position;
        agent.SetDestination(goal);
        // Two road lengths (100 m each), not the diagonal across the park.
        Assert.Equal(200f, agent.RemainingDistance, 0);
        Assert.True(t.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Checked on every frame: being within 5 m of any one of the four road lines is
            // enough.
            Assert.True(MathF.Abs(p.X - -50f) < 5f || MathF.Abs(p.X - 50f) < 5f || MathF.Abs(p.Z - -50f) < 5f || MathF.Abs(p.Z - 50f) < 5f, $"off the roads at {p}");
            // At 20 m/s the 200 m take about ten seconds, well inside the limit.
            return agent.RemainingDistance < 0.05f;
        }, 60 * 30));
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.1f);
    }
}
