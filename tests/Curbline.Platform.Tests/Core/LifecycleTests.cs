/*
 * Pins when and in what order a component's callbacks run. Recorder appends one "label:callback"
 * entry to its own list from each callback it overrides, and the tests step a TestRuntime and
 * compare that list with the expected entries. Each test owns its runtime through a using
 * declaration, so nothing carries over between them. Recorder also serves the scene and scheduler
 * tests, so its entry format is relied on beyond this class.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly object Gate = new();
    public List<string> Events = new();
    public string Label = "r";
    /// <summary>
    /// Runs inside Update after the entry is added, so a hook that throws still leaves its "Update"
    /// entry in the list.
    /// </summary>
    public Action<Recorder>? OnUpdate;

    protected internal override void Awake() => Events.Add($"{Label}:Awake");
    protected internal override void OnEnable() => Events.Add($"{Label}:OnEnable");
    protected internal override void Start() => Events.Add($"{Label}:Start");
    protected internal override void FixedUpdate() => Events.Add($"{Label}:FixedUpdate");
    protected internal override void Update()
    {
        Events.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Events.Add($"{Label}:LateUpdate");
    protected internal override void OnGUI() => Events.Add($"{Label}:OnGUI");
    protected internal override void OnDisable() => Events.Add($"{Label}:OnDisable");
    protected internal override void OnDestroy() => Events.Add($"{Label}:OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void One_frame_runs_callbacks_in_the_documented_order()
    {
        using var t = new TestRuntime();
        var r = t.Make<Recorder>();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.Events);
        // Drops the two creation entries so the next comparison covers the frame alone.
        r.Events.Clear();
        // The expected list holds exactly one FixedUpdate, so the step length matters as well as
        // the count.
        t.Step(1, 0.02f);
        Assert.Equal(new[] { "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGUI" }, r.Events);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_in_the_next()
    {
        using var t = new TestRuntime();
        Recorder? child = null;
        var parent = t.Make<Recorder>();
        parent.OnUpdate = p =>
        {
            // The null check keeps this to one child; without it the second frame would add
            // another and move the variable to a component that has not started.
            if (child is null) child = p.GameObject.AddComponent<Recorder>();
        };
        t.Step();
        Assert.NotNull(child);
        Assert.DoesNotContain("r:Start", child!.Events);
        Assert.DoesNotContain("r:Update", child.Events);
        t.Step();
        // Index 2, because Awake and OnEnable were already recorded at 0 and 1 when the component
        // was added.
        Assert.Equal("r:Start", child.Events[2]);
        Assert.Contains("r:Update", child.Events);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_and_awake_on_first_activation()
    {
        using var t = new TestRuntime();
        var parent = t.Make("parent");
        // Must come before the child gets its component: under an active parent Awake would run at
        // once.
        parent.SetActive(false);
        var child = t.Make("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.Step(3);
        Assert.Empty(r.Events);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.Events);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("r:OnDisable", r.Events[^1]);
    }

    [Fact]
    public void Disabled_component_skips_frame_steps_but_keeps_its_start_for_later()
    {
        using var t = new TestRuntime();
        var r = t.Make<Recorder>();
        // Make has already run Awake and OnEnable by now, so only Start is still owed.
        r.Enabled = false;
        t.Step(2);
        Assert.DoesNotContain("r:Start", r.Events);
        r.Enabled = true;
        t.Step();
        Assert.Contains("r:Start", r.Events);
        Assert.Contains("r:Update", r.Events);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_others_still_run()
    {
        using var t = new TestRuntime();
        var bad = t.Make<Recorder>("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = t.Make<Recorder>("good");
        t.Step(2);
        // Both recorders keep the label "r", since "bad" and "good" are only passed to Make; the
        // separate lists tell them apart.
        Assert.Equal(2, good.Events.Count(e => e == "r:Update"));
        Assert.Contains(t.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }
}
