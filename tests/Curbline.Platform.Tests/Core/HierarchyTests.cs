/*
 * Checks the object tree of the runtime: lookups, parenting, space conversions and activation
 * first, then destruction. Changes to transforms, tags and active flags are asserted straight
 * after the call, while destruction is asserted only after a step, because it is carried out at
 * the end of the frame. The destroy tests also cover callbacks that start another pass midway, and
 * the memory a destroy allocates. Small behaviours defined here mark objects, run an action from a
 * callback or count callbacks.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.Core;

/// <summary>
/// Empty on purpose: the lookup and destroy tests need only a component type to search for.
/// </summary>
public sealed class Marker : Behaviour
{
}

public class HierarchyTests
{
    /// <summary>
    /// Poses pass through float quaternions, so they are compared within this margin instead of
    /// exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Children_lookup_is_depth_first_in_hierarchy_order_self_first_active_only()
    {
        using var t = new TestRuntime();
        var root = t.Make("root");
        root.AddComponent<Marker>();
        var a = t.Make("a", root.Transform);
        a.AddComponent<Marker>();
        var a1 = t.Make("a1", a.Transform);
        a1.AddComponent<Marker>();
        var b = t.Make("b", root.Transform);
        b.AddComponent<Marker>();
        var off = t.Make("off", root.Transform);
        off.AddComponent<Marker>();
        off.SetActive(false);

        var order = root.GetComponentsInChildren<Marker>().Select(m => m.GameObject.Name);
        Assert.Equal(new[] { "root", "a", "a1", "b" }, order);
        // The inactive object's marker makes the fifth.
        Assert.Equal(5, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        var bare = t.Make("bare", a1.Transform);
        // The parent search begins at the object itself, so a1 finds its own marker, while the
        // bare child has to climb one level.
        Assert.Same(a1.GetComponent<Marker>(), a1.GetComponentInParent<Marker>());
        Assert.Same(a1.GetComponent<Marker>(), bare.GetComponentInParent<Marker>());
        // The path is relative to root and leaves out root's own name.
        Assert.Same(root.Transform.Find("a/a1"), a1.Transform);
        Assert.Same(root.Transform.GetChild(1), b.Transform);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldStays)
    {
        using var t = new TestRuntime();
        var parent = t.Make("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = t.Make("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        // When the world pose is not kept, (1, 2, 3) becomes the local position. The parent's
        // quarter turn makes it (3, 2, -1) and its offset moves it to (13, 2, -1) in the world.
        child.Transform.SetParent(parent.Transform, worldStays);
        if (worldStays) VectorAssert.Near(new Vector3(1, 2, 3), child.Transform.Position, Tolerance);
        else VectorAssert.Near(new Vector3(1, 2, 3), child.Transform.LocalPosition, Tolerance);
        // Must hold in both cases: the world position is the local one put through the parent.
        VectorAssert.Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition), Tolerance);
    }

    [Fact]
    public void Euler_angles_read_in_zero_to_360()
    {
        using var t = new TestRuntime();
        var go = t.Make();
        // Expected back as 350, 270 and 10.
        go.Transform.EulerAngles = new Vector3(-10, -90, 370);
        var e = go.Transform.EulerAngles;
        Assert.InRange(e.X, 349.9f, 350.1f);
        Assert.InRange(e.Y, 269.9f, 270.1f);
        Assert.InRange(e.Z, 9.9f, 10.1f);
    }

    [Fact]
    public void Directions_and_space_conversions_follow_the_rotation()
    {
        using var t = new TestRuntime();
        var go = t.Make();
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 turns forward from +Z to +X and right from +X to -Z.
        VectorAssert.Near(Vector3.UnitX, go.Transform.Forward, Tolerance);
        VectorAssert.Near(-Vector3.UnitZ, go.Transform.Right, Tolerance);
        VectorAssert.Near(Vector3.UnitY, go.Transform.Up, Tolerance);
        go.Transform.Position = new Vector3(5, 0, 0);
        // Two units ahead of (5, 0, 0) is (7, 0, 0), which the next check converts back.
        VectorAssert.Near(new Vector3(5, 0, 0) + Vector3.UnitX * 2, go.Transform.TransformPoint(new Vector3(0, 0, 2)), Tolerance);
        VectorAssert.Near(new Vector3(0, 0, 2), go.Transform.InverseTransformPoint(new Vector3(7, 0, 0)), Tolerance);
        go.Transform.LookAt(new Vector3(5, 0, 10));
        VectorAssert.Near(Vector3.UnitZ, go.Transform.Forward, Tolerance);
        go.Transform.Rotate(0, 90, 0, Space.World);
        VectorAssert.Near(Vector3.UnitX, go.Transform.Forward, Tolerance);
    }

    [Fact]
    public void Activation_has_an_own_flag_and_an_effective_flag()
    {
        using var t = new TestRuntime();
        var parent = t.Make("p");
        var child = t.Make("c", parent.Transform);
        parent.SetActive(false);
        // Only the effective flag follows the parent, so the child returns without being switched
        // on itself.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        Assert.Same(child, GameObject.Find("c"));
    }

    [Fact]
    public void Find_by_tag_returns_the_first_active_object_and_follows_tag_changes()
    {
        using var t = new TestRuntime();
        var a = t.Make("a");
        var b = t.Make("b");
        b.Tag = "Player";
        Assert.Same(b, GameObject.FindWithTag("Player"));
        b.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        a.Tag = "Player";
        // b still carries the tag but is inactive, so the search has to pass it over.
        Assert.Same(a, GameObject.FindWithTag("Player"));
        a.Tag = GameObject.Untagged;
        Assert.Null(GameObject.FindWithTag("Player"));
    }
}

/// <summary>
/// Destroy only schedules the work, so each test steps the runtime before it expects an object or
/// component to be gone.
/// </summary>
public class DestroyTests
{
    [Fact]
    public void Destroyed_objects_read_absent_after_the_frame_end()
    {
        using var t = new TestRuntime();
        var r = t.Make<Recorder>();
        var go = r.GameObject;
        GameObject.Destroy(go);
        Assert.True(go.IsAlive()); // deferred to the end of the frame
        t.Step();
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Contains("r:OnDestroy", r.Events);
        Assert.Null(GameObject.Find("Object"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Delayed_destroy_waits_its_scaled_time()
    {
        using var t = new TestRuntime();
        var go = t.Make("temp");
        GameObject.Destroy(go, 1f);
        t.StepSeconds(0.9f);
        Assert.True(go.IsAlive());
        // The total is now 1.1 s, just past the 1 s delay.
        t.StepSeconds(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_a_component_alone_leaves_the_object()
    {
        using var t = new TestRuntime();
        var parent = t.Make("p");
        var child = t.Make("c", parent.Transform);
        var m = parent.AddComponent<Marker>();
        GameObject.Destroy(m);
        t.Step();
        Assert.False(m.IsAlive());
        Assert.Null(parent.GetComponent<Marker>());
        Assert.True(parent.IsAlive());
        GameObject.Destroy(parent);
        t.Step();
        Assert.False(child.IsAlive());
    }

    /// <summary>Runs an action from a callback, to start one pass inside another.</summary>
    private sealed class Hook : Behaviour
    {
        /// <summary>
        /// Either may stay null, in which case that callback does nothing.
        /// </summary>
        public Action? WhenEnabled, WhenDestroyed;
        protected internal override void OnEnable() => WhenEnabled?.Invoke();
        protected internal override void OnDestroy() => WhenDestroyed?.Invoke();
    }

    /// <summary>
    /// ToArray matters: Select is lazy, and without it each enumeration would add the components
    /// again. The label is set after the component is added, so an Awake entry carries it only if
    /// the object was inactive at that time.
    /// </summary>
    private static Recorder[] Recorders(GameObject go, params string[] labels) =>
        labels.Select(l =>
        {
            var r = go.AddComponent<Recorder>();
            r.Label = l;
            return r;
        }).ToArray();

    [Fact]
    public void A_pass_started_from_a_callback_leaves_the_outer_pass_its_own_components()
    {
        using var t = new TestRuntime();
        // A destroy whose callback shows an object with more components than the destroyed one has.
        var shown = t.Make("shown");
        shown.SetActive(false);
        var later = Recorders(shown, "s1", "s2", "s3");
        var doomed = t.Make("doomed");
        // The hook is added before d1, so that its callback starts a second pass while the outer
        // one still has components to handle. If both passes shared one list, the three recorders
        // shown here could overwrite those entries.
        doomed.AddComponent<Hook>().WhenDestroyed = () => shown.SetActive(true);
        var kept = Recorders(doomed, "d1");
        var child = t.Make("child", doomed.Transform);
        var grandchild = t.Make("grandchild", child.Transform);
        var below = Recorders(child, "c1", "c2").Concat(Recorders(grandchild, "g1")).ToArray();
        // A switch-on whose first callback switches another object on.
        var inner = t.Make("inner");
        inner.SetActive(false);
        var innerOnes = Recorders(inner, "i1", "i2", "i3");
        var outer = t.Make("outer");
        outer.SetActive(false);
        outer.AddComponent<Hook>().WhenEnabled = () => inner.SetActive(true);
        var outerOnes = Recorders(outer, "o1", "o2");
        t.Step();

        GameObject.Destroy(doomed);
        outer.SetActive(true);
        t.Step();

        // These objects were active from the start and have earlier events, so only their last two
        // count. The group below was labelled while inactive, so its first two are checked.
        foreach (var r in kept.Concat(below)) Assert.Equal(new[] { $"{r.Label}:OnDisable", $"{r.Label}:OnDestroy" }, r.Events.TakeLast(2));
        foreach (var r in later.Concat(innerOnes).Concat(outerOnes)) Assert.Equal(new[] { $"{r.Label}:Awake", $"{r.Label}:OnEnable" }, r.Events.Take(2));
        Assert.False(grandchild.IsAlive());
    }

    /// <summary>Counts its last callbacks without making anything.</summary>
    private sealed class Ender : Behaviour
    {
        public int Disabled, Destroyed;
        protected internal override void OnDisable() => Disabled++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Makes seven Enders: one on the root, three on its children and three on their parts.
    /// </summary>
    private static GameObject Hierarchy(TestRuntime t, string name)
    {
        var root = t.Make(name);
        root.AddComponent<Ender>();
        for (int i = 0; i < 3; i++)
        {
            var child = t.Make($"{name} {i}", root.Transform);
            child.AddComponent<Ender>();
            child.AddComponent<Marker>();
            t.Make($"{name} {i} part", child.Transform).AddComponent<Ender>();
        }
        return root;
    }

    [Fact]
    public void The_first_destroy_of_a_hierarchy_while_running_makes_no_garbage()
    {
        // The callbacks' own first calls in the process are made elsewhere: the runtime under test is a fresh one.
        using (var warm = new TestRuntime())
        {
            GameObject.Destroy(Hierarchy(warm, "warm"));
            warm.Step(2);
        }
        using var t = new TestRuntime();
        var root = Hierarchy(t, "gate");
        t.Step(2);
        // Fetched before the measurement, because the array is itself an allocation and the
        // hierarchy is gone afterwards.
        var enders = root.GetComponentsInChildren<Ender>(true);
        GameObject.Destroy(root);
        // Counts this thread only, so tests running on other threads cannot disturb it. The
        // measured span holds just the step that carries out the destroy.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(7, enders.Length);
        // Each Ender must be disabled once and destroyed once, with no callback missed or
        // repeated.
        Assert.All(enders, e => Assert.Equal((1, 1), (e.Disabled, e.Destroyed)));
    }
}
