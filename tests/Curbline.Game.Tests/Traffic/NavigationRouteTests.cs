/*
 * Three scripts that steer a NavMeshAgent are tested here: NavigationScript, SampleNavigation and
 * DummyAgent. The first two follow the children of a points object, and the tests turn the agent's
 * destination back into a child index with IndexOf. Warping the agent stands in for the long walk
 * between points, so a whole route takes a few frames. Agents are built on an inactive object that
 * is activated only once its fields are set.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Traffic;

public class NavigationRouteTests
{
    /// <summary>Five route points 100 m apart on a line, far from the agent's start.</summary>
    private static Transform Points(TestRuntime t, int count = 5)
    {
        var parent = t.Make("Route Points");
        // The child index matches the position, x = index × 100, which is what lets a destination
        // be read back as an index.
        for (int i = 0; i < count; i++) t.Make($"Point {i}", parent.Transform).Transform.Position = new Vector3(i * 100f, 0, 1000f);
        return parent.Transform;
    }

    private static int IndexOf(Transform points, Vector3 destination)
    {
        for (int i = 0; i < points.ChildCount; i++)
            if (Vector3.Distance(points.GetChild(i).Position, destination) < 0.01f) return i;
        // A destination that is no route point gives -1, which matches no expected index and so
        // fails the comparison.
        return -1;
    }

    /// <summary>The destinations the script sets, one per frame, with the agent put on each one at once.</summary>
    private static List<int> Destinations(TestRuntime t, NavMeshAgent agent, Transform points, int frames)
    {
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // The order matters: the script picks a destination during the step, it is recorded,
            // and only then is the agent put on it, so the next step finds it arrived.
            t.Step();
            seen.Add(IndexOf(points, agent.Destination));
            agent.Warp(agent.Destination);
        }
        return seen;
    }

    private static (NavigationScript Script, NavMeshAgent Agent) Walker(TestRuntime t, Transform points, int startingPoint, bool ascending)
    {
        var go = t.Make("Walker");
        // Inactive until the fields are filled in, so the script does not start with no points.
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        var nav = go.AddComponent<NavigationScript>();
        nav.points = points;
        nav.startingPoint = startingPoint;
        nav.Ascending = ascending;
        go.SetActive(true);
        return (nav, agent);
    }

    /// <summary>
    /// The rows pin the exact order, including its gaps. Descending, 3 is followed by 1 and 1 by 4,
    /// so 2 and 0 turn up only at the beginning of the run from 3. Ascending, the first point is
    /// seen twice and 4 is followed by 1, so 0 appears only when the run starts there.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { 4, 3, 1, 4, 3, 1, 4 })]
    [InlineData(false, 3, new[] { 2, 0, 4, 3, 1, 4, 3, 1 })]
    [InlineData(true, 2, new[] { 2, 2, 3, 4, 1, 2, 3, 4, 1 })]
    [InlineData(true, 0, new[] { 0, 0, 1, 2, 3, 4, 1, 2 })]
    public void The_agent_goes_round_its_route_points_in_the_chosen_order(bool ascending, int startingPoint, int[] expected)
    {
        using var t = new TestRuntime();
        var points = Points(t);
        var (_, agent) = Walker(t, points, startingPoint, ascending);
        Assert.Equal(expected, Destinations(t, agent, points, expected.Length));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_agent_moves_on_only_within_ten_units_of_its_point()
    {
        using var t = new TestRuntime();
        var points = Points(t);
        var (nav, agent) = Walker(t, points, 0, true);
        t.Step();
        // 10.5 units short of the point leaves the counter at 0; 9.5 units short, further down,
        // moves it to 1.
        agent.Warp(points.GetChild(0).Position + new Vector3(0, 0, -10.5f));
        t.Step();
        Assert.Equal(0, nav.cpCounter);
        agent.Warp(points.GetChild(0).Position + new Vector3(0, 0, -9.5f));
        t.Step();
        Assert.Equal(1, nav.cpCounter);
    }

    [Theory]
    [InlineData("Player", false, 0f)]
    [InlineData("Untagged", false, 10f)]
    [InlineData("Player", true, 10f)]
    public void The_agent_halts_while_the_player_is_first_in_its_sight_to_the_left(string tag, bool wallInFront, float speed)
    {
        using var t = new TestRuntime();
        var points = Points(t);
        var (nav, agent) = Walker(t, points, 1, true);
        var eye = t.Make("Eye", nav.Transform);
        nav.raycastPoint = eye.Transform;
        var thing = t.Make("Thing");
        thing.Tag = tag;
        // Facing +Z, the agent has -X on its left. The near face of this box is 19 units away, and
        // the wall, when present, stands between at about 8, so the ray meets the wall first.
        thing.Transform.Position = new Vector3(-20, 0, 0);
        thing.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        if (wallInFront)
        {
            var wall = t.Make("Wall");
            wall.Transform.Position = new Vector3(-8, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 3);
        }
        t.Step(2);
        // Zero means halted, and 10 is the speed while nothing stops the agent. An untagged box in
        // plain view does not halt it.
        Assert.Equal(speed, agent.Speed);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Sample_navigation_starts_at_the_first_point_and_warns_about_zero(int startingPoint, bool logged)
    {
        using var t = new TestRuntime();
        var points = Points(t);
        var go = t.Make("Sampler");
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        var nav = go.AddComponent<SampleNavigation>();
        nav.pointsParent = points;
        nav.startingPoint = startingPoint;
        go.SetActive(true);
        t.Step();
        // Starting points count from one here: 1 means child 0. Zero also ends up at child 0, but
        // with the warning.
        Assert.Equal(0, IndexOf(points, agent.Destination));
        Assert.Equal(logged, t.Log.Contains("Dont use Zero for Starting Point"));
    }

    [Fact]
    public void Sample_navigation_retargets_once_a_second_after_two_seconds_and_wraps()
    {
        using var t = new TestRuntime();
        var points = Points(t, 3);
        var go = t.Make("Sampler");
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        // With no speed the agent stays where Warp puts it, so its distance to a point changes
        // only when the test changes it.
        agent.Speed = 0f;
        var nav = go.AddComponent<SampleNavigation>();
        nav.pointsParent = points;
        // Counted from one, so 3 is the last of three points, index 2.
        nav.startingPoint = 3;
        go.SetActive(true);
        t.Step();
        Assert.Equal(2, nav.CurrentPoint);
        agent.Warp(points.GetChild(2).Position);
        // Still short of the two seconds, so nothing changes although the agent already stands on
        // its point. The next 0.2 seconds cross that mark, and index 2 wraps to 0.
        t.StepSeconds(1.9f);
        Assert.Equal(2, nav.CurrentPoint);
        t.StepSeconds(0.2f);
        Assert.Equal(0, nav.CurrentPoint);
        Assert.Equal(0, IndexOf(points, agent.Destination));
        // Far from the new point nothing changes.
        t.StepSeconds(3f);
        // The agent is still at x = 200 while its new point is at x = 0, so the checks made in
        // these 3 seconds do not advance it.
        Assert.Equal(0, nav.CurrentPoint);
    }

    [Fact]
    public void A_dummy_agent_chases_its_target()
    {
        using var t = new TestRuntime();
        var target = t.Make("Target");
        target.Transform.Position = new Vector3(0, 0, 30);
        var go = t.Make("Chaser");
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        go.AddComponent<DummyAgent>().target = target.Transform;
        go.SetActive(true);
        t.StepSeconds(2f);
        // Moved in mid-chase: at 6 m/s the agent has covered at most 12 of the 30 metres. It can
        // only arrive if the destination follows the target, and 12 seconds are ample for the
        // remaining way.
        target.Transform.Position = new Vector3(30, 0, 30);
        t.StepSeconds(12f);
        Assert.True(Vector3.Distance(target.Transform.Position, agent.Transform.Position) < 0.5f);
    }
}
