/*
 * Moves NavMeshAgents through a simulated world and checks their route, their speed and whom they
 * wait for. Each test makes its own TestRuntime, lays out NavigationRoads nodes and links if it
 * needs them, creates agents with Agent or Vehicle, gives them destinations and steps the runtime.
 * Agent makes a bare mover, while Vehicle builds on it with a body, a collider and layer masks so
 * that agents can notice and yield to each other. Roads are normally connected before
 * SetDestination, because the path is planned in that call; one test adds them later on purpose.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.Packages;

public class NavMeshAgentTests
{
    /// <summary>
    /// Places the agent before any destination is set, so the path planned by SetDestination starts
    /// from this position.
    /// </summary>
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
        // The sides 30 and 40 give a straight distance of 50. Precision 0 compares whole metres,
        // which absorbs the little covered in the first step.
        Assert.Equal(50f, agent.RemainingDistance, 0);
        Assert.True(t.StepUntil(() => agent.RemainingDistance < 0.01f, 60 * 20));
        Assert.True(Vector3.Distance(new Vector3(30, 0, 40), agent.Transform.Position) < 0.05f);
        t.StepSeconds(0.5f);
        // Half a second after arrival the velocity must be exactly zero, so an agent that keeps
        // creeping or jittering about its goal fails.
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(10f, 2f)]
    public void The_agent_travels_at_its_speed(float speed, float seconds)
    {
        using var t = new TestRuntime();
        var agent = Agent(t, Vector3.Zero, speed);
        // Makes the run-up negligible: 10 m/s is reached in 0.01 s and costs about 0.05 m, so
        // distance is speed times time, here 12 m and 20 m. The goal 500 m away keeps braking for
        // arrival out of the measurement.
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
        // Leaves time to brake before the resting position is read; the next second must not
        // change it.
        t.StepSeconds(2f);
        float z = agent.Transform.Position.Z;
        t.StepSeconds(1f);
        Assert.Equal(z, agent.Transform.Position.Z, 3);
        // No new destination is given, so the agent has to keep its old one through the halt.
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
        // 1 m to the first node, then two legs of 50 m. The path is read without a step in
        // between, so SetDestination must have planned it already.
        Assert.Equal(101f, agent.RemainingDistance, 0);
        bool passedCorner = false;
        Assert.True(t.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            if (p.Z > 45f && p.X < 5f) passedCorner = true;
            // Checked inside the wait condition, so leaving the L-shaped route fails at once. The
            // route has 5 m of slack: a shortcut through (25, 0, 25) meets neither condition.
            Assert.True(p.X < 5f || p.Z > 45f, $"cut the corner at {p}");
            return agent.RemainingDistance < 0.01f;
        }, 60 * 30));
        Assert.True(passedCorner);
    }

    /// <summary>An agent with a body on layer 9 that looks out for layer 8 and waits for other agents.</summary>
    private static NavMeshAgent Vehicle(TestRuntime t, string name, Vector3 at, float speed)
    {
        var agent = Agent(t, at, speed);
        agent.GameObject.Name = name;
        agent.GameObject.Layer = 9;
        // Kinematic, so the agent alone moves the body and contacts do not push it off its path.
        agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        agent.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 5);
        // Layer masks, one bit per layer. Vehicles sit on layer 9 themselves, so the yielding mask
        // makes them wait for each other, while layer 8 is left for plain obstacles.
        agent.ObstacleLayers = 1 << 8;
        agent.YieldingLayers = 1 << 9;
        agent.ObstacleRange = 10f;
        agent.Radius = 1.2f;
        return agent;
    }

    [Fact]
    public void An_agent_waits_behind_a_slower_one_and_for_something_standing_in_its_way()
    {
        using var t = new TestRuntime();
        var slow = Vehicle(t, "Slow", new Vector3(0, 0, 15), 2f);
        var fast = Vehicle(t, "Fast", Vector3.Zero, 8f);
        slow.SetDestination(new Vector3(0, 0, 200));
        fast.SetDestination(new Vector3(0, 0, 200));
        t.StepSeconds(10f);
        // Left alone, the fast one would have covered up to 80 m and passed the slow one near z =
        // 35, so a positive gap already shows that it waited.
        float gap = slow.Transform.Position.Z - fast.Transform.Position.Z;
        // It keeps about its look-ahead range behind the slow one's back (2.5 m behind its centre).
        Assert.InRange(gap, 10f, 14f);

        // Something on a looked-out-for layer stands in the slow one's lane: both wait, then go on once it is gone.
        var wall = t.Make("Wall");
        wall.Layer = 8;
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 1f);
        // The wall stands 0.9 m to the side and is 0.4 m wide, so it spans 0.7 to 1.1 m from the
        // lane's middle. That is inside the agent's radius of 1.2 but off its centre line, so
        // looking straight ahead from the centre would miss it.
        wall.Transform.Position = slow.Transform.Position + new Vector3(0.9f, 0.5f, 8f);
        t.StepSeconds(4f);
        var held = slow.Transform.Position;
        t.StepSeconds(2f);
        Assert.Equal(held.Z, slow.Transform.Position.Z, 2);
        // Half the vehicle's length plus half the wall's depth: at a centre distance of 3 m they
        // would touch.
        Assert.True(wall.Transform.Position.Z - slow.Transform.Position.Z > 2.5f + 0.5f, "the slow one stops short of it");
        GameObject.Destroy(wall);
        t.StepSeconds(2f);
        // At 2 m/s, two seconds allow up to 4 m; more than 1 m leaves room for speeding up again.
        Assert.True(slow.Transform.Position.Z > held.Z + 1f);
    }

    [Fact]
    public void Two_agents_that_meet_at_a_corner_take_turns_round_it()
    {
        using var t = new TestRuntime();
        // Two roads end at a corner from either side and one goes on south: both turn into it.
        var roads = t.Make<NavigationRoads>("Roads");
        int west = roads.AddNode(new Vector3(-60, 0, 0)), corner = roads.AddNode(Vector3.Zero);
        int east = roads.AddNode(new Vector3(60, 0, 0)), south = roads.AddNode(new Vector3(0, 0, -100));
        roads.Connect(west, corner);
        roads.Connect(east, corner);
        roads.Connect(corner, south);
        // Both start 40 m from the corner at the same speed, so they would reach it together if
        // neither gave way.
        var a = Vehicle(t, "A", new Vector3(-40, 0, 0), 6f);
        var b = Vehicle(t, "B", new Vector3(40, 0, 0), 6f);
        // A quarter turn about Y takes forward from +Z to +X, so A faces the corner from the west;
        // B gets the opposite turn.
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        a.SetDestination(new Vector3(0, 0, -100));
        b.SetDestination(new Vector3(0, 0, -100));
        bool waited = false;
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 25; i++)
        {
            t.Step();
            // One step with A's collider as the blocker is enough, since B drives on once A is
            // clear.
            waited |= b.Blocker == a.GetComponent<BoxCollider>();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // The first made goes first; the other waits, then follows it round.
        Assert.True(waited, "B waited for A");
        Assert.True(closest > 5f, $"they came within {closest:F1} m of each other (centre to centre)");
        Assert.True(a.Transform.Position.Z < -60f, $"A stands at {a.Transform.Position}");
        Assert.True(b.Transform.Position.Z < -40f, $"B stands at {b.Transform.Position}");
        // Both drive towards -Z, so the larger Z is the one behind.
        Assert.True(b.Transform.Position.Z > a.Transform.Position.Z + 5f, "B follows A");
    }

    [Fact]
    public void Agents_keeping_to_their_lane_pass_each_other_and_turn_in_it()
    {
        using var t = new TestRuntime();
        // An L of road: south end, corner, east end.
        var roads = t.Make<NavigationRoads>("Roads");
        int south = roads.AddNode(new Vector3(0, 0, -100)), corner = roads.AddNode(Vector3.Zero), east = roads.AddNode(new Vector3(100, 0, 0));
        roads.Connect(south, corner);
        roads.Connect(corner, east);
        // A turns east well before B gets to the corner: they meet on the east leg.
        var a = Vehicle(t, "A", new Vector3(3, 0, -40), 6f);
        var b = Vehicle(t, "B", new Vector3(90, 0, 3), 6f);
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        a.LaneOffset = b.LaneOffset = 3f;
        a.SetDestination(roads.Node(east));
        b.SetDestination(roads.Node(south));
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            t.Step();
            // Passing lanes are 6 m apart and the bodies 2 m wide, so oncoming traffic must never
            // count as a blocker, at the corner included.
            Assert.Null(a.Blocker);
            Assert.Null(b.Blocker);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            // Right of the middle on each leg away from the corner (rounding it they cut it a little): A north
            // then east, B west then south.
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            // Each band is the 3 m offset give or take 1 m. The sign follows the direction of
            // travel: right is +X going north, -Z going east, +Z going west and -X going south.
            if (pa.Z < -20f) Assert.InRange(pa.X, 2f, 4f);
            if (pa.X > 40f) Assert.InRange(pa.Z, -4f, -2f);
            if (pb.X > 20f) Assert.InRange(pb.Z, 2f, 4f);
            if (pb.Z < -40f) Assert.InRange(pb.X, -4f, -2f);
        }
        Assert.True(closest > 5f, $"they came within {closest:F1} m of each other");
        // The lane offset holds at the goal as well: the east node is at (100, 0, 0), and A stops
        // 3 m to its right.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(100, 0, -3)) < 0.5f, $"A stands at {a.Transform.Position}");
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-3, 0, -100)) < 0.5f, $"B stands at {b.Transform.Position}");
    }

    [Fact]
    public void An_agent_following_something_along_a_road_does_not_turn_back_to_the_junction_behind_it()
    {
        using var t = new TestRuntime();
        var roads = t.Make<NavigationRoads>("Roads");
        roads.Connect(roads.AddNode(Vector3.Zero), roads.AddNode(new Vector3(0, 0, 100)));
        var agent = Agent(t, new Vector3(0, 0, 10));
        agent.SetDestination(new Vector3(0, 0, 40));
        // The nearest node is 10 m behind the agent, the other 90 m ahead. Since agent and goal
        // lie on the same link, the path must hold the goal alone and visit neither node.
        Assert.Equal([new Vector3(0, 0, 40)], agent.PathCorners);
    }

    [Fact]
    public void A_way_planned_before_there_were_roads_goes_by_them_once_they_are_there()
    {
        using var t = new TestRuntime();
        // Slow enough to cover at most about 3 m in the test, so the agent is still near the first
        // node when the roads appear.
        var agent = Agent(t, new Vector3(0, 0, -1), 2f);
        agent.SetDestination(new Vector3(50, 0, 50));
        t.Step();
        var roads = t.Make<NavigationRoads>("Roads");
        int a = roads.AddNode(Vector3.Zero), b = roads.AddNode(new Vector3(0, 0, 50)), c = roads.AddNode(new Vector3(50, 0, 50));
        roads.Connect(a, b);
        roads.Connect(b, c);
        t.StepSeconds(1.5f);
        // SetDestination is not called again, so the corner can be in the path only if the agent
        // planned anew by itself.
        Assert.Contains(new Vector3(0, 0, 50), agent.PathCorners);
    }
}
