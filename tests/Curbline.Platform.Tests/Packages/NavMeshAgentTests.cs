using System.Numerics;

namespace Curbline.Platform.Tests.Packages;

public class NavMeshAgentTests
{
    private static NavMeshAgent Agent(TestRuntime t, Vector3 at, float speed = 5f)
    {
        var agent = t.Make<NavMeshAgent>("Agent");
        agent.Transform.Position = at;
        agent.Speed = speed;
        return agent;
    }

    [Fact]
    public void Without_roads_the_agent_goes_straight_and_stops_at_the_destination()
    {
        using var t = new TestRuntime();
        var agent = Agent(t, Vector3.Zero);
        agent.SetDestination(new Vector3(30, 0, 40));
        t.Step();
        Assert.Equal(50f, agent.RemainingDistance, 0);
        Assert.True(t.StepUntil(() => agent.RemainingDistance < 0.01f, 60 * 20));
        Assert.True(Vector3.Distance(new Vector3(30, 0, 40), agent.Transform.Position) < 0.05f);
        t.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(10f, 2f)]
    public void The_agent_travels_at_its_speed(float speed, float seconds)
    {
        using var t = new TestRuntime();
        var agent = Agent(t, Vector3.Zero, speed);
        agent.Acceleration = 1000f;
        agent.SetDestination(new Vector3(0, 0, 500));
        t.StepSeconds(seconds);
        Assert.Equal(speed * seconds, agent.Transform.Position.Z, 0);
        Assert.Equal(speed, agent.Velocity.Length(), 1);
    }

    [Fact]
    public void Stopped_agents_halt_and_drive_on_when_released()
    {
        using var t = new TestRuntime();
        var agent = Agent(t, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 100));
        t.StepSeconds(2f);
        agent.IsStopped = true;
        t.StepSeconds(2f);
        float z = agent.Transform.Position.Z;
        t.StepSeconds(1f);
        Assert.Equal(z, agent.Transform.Position.Z, 3);
        agent.IsStopped = false;
        t.StepSeconds(1f);
        Assert.True(agent.Transform.Position.Z > z + 1f);
    }

    [Fact]
    public void On_roads_the_agent_follows_the_links_round_a_corner()
    {
        using var t = new TestRuntime();
        var roads = t.Make<NavigationRoads>("Roads");
        int a = roads.AddNode(new Vector3(0, 0, 0));
        int b = roads.AddNode(new Vector3(0, 0, 50));
        int c = roads.AddNode(new Vector3(50, 0, 50));
        roads.Connect(a, b);
        roads.Connect(b, c);
        var agent = Agent(t, new Vector3(0, 0, -1), 8f);
        agent.SetDestination(new Vector3(50, 0, 50));
        // Through the corner, not across the block.
        Assert.Contains(new Vector3(0, 0, 50), agent.PathCorners);
        Assert.Equal(101f, agent.RemainingDistance, 0);
        bool passedCorner = false;
        Assert.True(t.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            if (p.Z > 45f && p.X < 5f) passedCorner = true;
            Assert.True(p.X < 5f || p.Z > 45f, $"cut the corner at {p}");
            return agent.RemainingDistance < 0.01f;
        }, 60 * 30));
        Assert.True(passedCorner);
    }
}
