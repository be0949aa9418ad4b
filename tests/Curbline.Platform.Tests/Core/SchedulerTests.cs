/*
 * Tests calls scheduled by method name, coroutines and the pacing of fixed steps. Ticker provides
 * methods and routines that leave traces: game times in Calls, letters in Order and a frame count.
 * The tests schedule them, step the runtime by known amounts and compare the traces. CountingBase
 * and CountingLeaf exist for the lookup of an inherited private method, and Recorder counts the
 * fixed steps. Most delays are chosen against a frame of a tenth of a second, so changing Dt
 * shifts which calls are due.
 */
using System.Collections;

namespace Curbline.Platform.Tests.Core;

public sealed class Ticker : Behaviour
{
    /// <summary>
    /// Shared by Tick and WaitThenMark, so a test using both sees their entries in one list.
    /// </summary>
    public List<float> Calls = new();
    public int FramesSeen;

    public void Tick() => Calls.Add(Time.TimeSinceStart);

    public List<string> Order = new();
    public void A() => Order.Add("A");
    public void B() => Order.Add("B");
    public void C() => Order.Add("C");
    public void StopTicking()
    {
        Order.Add("stop");
        // Cancels the very call that is running, so the scheduler has to cope with an entry
        // removed during its own execution.
        CancelInvoke(nameof(StopTicking));
    }

    /// <summary>
    /// Yields before counting, so a frame is counted only when the routine is resumed; n frames
    /// need n resumptions, and zero ends it at once.
    /// </summary>
    public IEnumerator CountFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return null;
            FramesSeen++;
        }
    }

    public IEnumerator WaitThenMark(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Calls.Add(Time.TimeSinceStart);
    }
}

public class CountingBase : Behaviour
{
    public int Bumps;

    /// <summary>
    /// Private on the base class, so a lookup on the derived type alone would not find it.
    /// </summary>
    private void Bump() => Bumps++;
}

public sealed class CountingLeaf : CountingBase
{
}

public class SchedulerTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void Delayed_call_fires_once_after_its_delay_in_scaled_time()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.Invoke(nameof(Ticker.Tick), 0.5f);
        // Four frames reach 0.4 s, short of the 0.5 s delay; the three after them pass it with
        // room for rounding.
        t.Step(4, Dt);
        Assert.Empty(k.Calls);
        t.Step(3, Dt);
        Assert.Single(k.Calls);
        // The lower bound allows for float error in the summed time, the upper one for the call
        // landing up to a frame late.
        Assert.InRange(k.Calls[0], 0.5f - 1e-4f, 0.5f + Dt);
        Assert.False(k.IsInvoking(nameof(Ticker.Tick)));
    }

    [Fact]
    public void Repeating_call_uses_first_delay_then_period()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.InvokeRepeating(nameof(Ticker.Tick), 1f, 0.5f);
        // Just past 2.5 s, so the fourth call is included and the fifth, due at 3 s, is not.
        t.StepSeconds(2.55f, Dt);
        // Rounding to one decimal removes the drift of adding 0.1 repeatedly.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f }, k.Calls.Select(c => MathF.Round(c, 1)));
        k.CancelInvoke(nameof(Ticker.Tick));
        t.Step(20, Dt);
        Assert.Equal(4, k.Calls.Count);
    }

    [Fact]
    public void At_time_scale_zero_delays_stop_but_frame_waiting_routines_go_on()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.Invoke(nameof(Ticker.Tick), 0.2f);
        k.StartCoroutine(k.CountFrames(5));
        k.StartCoroutine(k.WaitThenMark(0.2f));
        Time.TimeScale = 0f;
        // Thirty frames pass without any game time, so both 0.2 s waits stand still while the
        // routine that waits on frames finishes.
        t.Step(30, Dt);
        Assert.Empty(k.Calls);
        Assert.Equal(5, k.FramesSeen);

        Time.TimeScale = 1f;
        t.Step(3, Dt);
        // One entry from the delayed Tick and one from the routine; both waits resumed where they
        // had stopped.
        Assert.Equal(2, k.Calls.Count);
    }

    [Fact]
    public void Calls_and_routines_end_with_their_component()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        k.StartCoroutine(k.CountFrames(100));
        t.Step(3, Dt);
        int calls = k.Calls.Count, frames = k.FramesSeen;
        GameObject.Destroy(k.GameObject);
        t.Step(10, Dt);
        Assert.True(calls > 0);
        // The destroy lands at the end of the next frame, which still runs its call and routine once.
        Assert.Equal(calls + 1, k.Calls.Count);
        Assert.Equal(frames + 1, k.FramesSeen);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_by_due_time_then_in_the_order_they_were_scheduled()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.Invoke(nameof(Ticker.C), 0.3f);
        k.Invoke(nameof(Ticker.B), 0.25f);
        k.Invoke(nameof(Ticker.A), 0.25f);
        // Reaches 0.2 s, before any call is due. The next step reaches 0.4 s and makes all three
        // due together.
        t.Step(1, 0.2f);
        Assert.Empty(k.Order);
        t.Step(1, 0.2f);
        // B and A tie at 0.25 s and keep their scheduling order; C was scheduled first but is due
        // last.
        Assert.Equal(new[] { "B", "A", "C" }, k.Order);
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_runs_once()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.InvokeRepeating(nameof(Ticker.StopTicking), 0.1f, 0.1f);
        // These are due before the stop call and are then cancelled together, so the one remaining
        // entry has to survive a large removal.
        for (int i = 0; i < 100; i++) k.InvokeRepeating(nameof(Ticker.Tick), 0.05f, 0.05f);
        k.CancelInvoke(nameof(Ticker.Tick));
        t.Step(20, Dt);
        Assert.Equal(new[] { "stop" }, k.Order);
        Assert.Empty(k.Calls);
        Assert.Equal(0, t.Runtime.Scheduler.PendingInvokes);
    }

    [Fact]
    public void Calls_scheduled_after_others_ended_or_were_cancelled_run_as_scheduled()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.Invoke(nameof(Ticker.A), 0.3f);
        k.Invoke(nameof(Ticker.B), 0.3f);
        k.Invoke(nameof(Ticker.C), 0.5f);
        // Takes out the middle entry of three; the checks below make sure its neighbours are
        // untouched.
        k.CancelInvoke(nameof(Ticker.B));
        Assert.False(k.IsInvoking(nameof(Ticker.B)));
        Assert.True(k.IsInvoking(nameof(Ticker.C)));
        t.Step(4, Dt);
        Assert.Equal(new[] { "A" }, k.Order);
        Assert.Equal(1, t.Runtime.Scheduler.PendingInvokes);

        // At about 0.4 s this makes B due at about 0.5 s, level with C, which was scheduled
        // earlier and is expected first.
        k.Invoke(nameof(Ticker.B), 0.1f);
        k.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.2f);
        t.Step(3, Dt);
        Assert.Equal(new[] { "A", "C", "B" }, k.Order);
        Assert.True(k.IsInvoking(nameof(Ticker.Tick)));
        // Without a name it cancels all of this component's calls, the repeating one included.
        k.CancelInvoke();
        t.Step(20, Dt);
        Assert.Equal(new[] { "A", "C", "B" }, k.Order);
        // Tick was due at about 0.5 s and 0.7 s, both before the cancel; the twenty later frames
        // add nothing.
        Assert.Equal(2, k.Calls.Count);
        Assert.Equal(0, t.Runtime.Scheduler.PendingInvokes);
    }

    [Fact]
    public void A_private_method_of_a_base_class_is_called_on_the_derived_component()
    {
        using var t = new TestRuntime();
        var leaf = t.Make<CountingLeaf>();
        // Written as a literal because nameof cannot reach a private method from here.
        leaf.Invoke("Bump", 0.1f);
        t.Step(5, Dt);
        Assert.Equal(1, leaf.Bumps);
        Assert.False(leaf.IsInvoking());
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_prepared_call_runs_as_any_other_and_an_unknown_one_is_reported_only_when_invoked()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.PrepareInvoke(nameof(Ticker.A));
        k.PrepareInvoke("NoSuchMethod");
        t.Step(2, Dt);
        Assert.Empty(t.Errors);
        // Preparing a name schedules nothing, even when the method exists.
        Assert.False(k.IsInvoking());

        k.Invoke(nameof(Ticker.A), 0.1f);
        k.Invoke("NoSuchMethod", 0.1f);
        t.Step(3, Dt);
        Assert.Equal(new[] { "A" }, k.Order);
        Assert.Contains(t.Errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        using var t = new TestRuntime();
        var k = t.Make<Ticker>();
        k.Invoke("NoSuchMethod", 0.1f);
        t.Step(5, Dt);
        Assert.Contains(t.Errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_hitch_is_not_replayed_as_a_burst_of_fixed_steps()
    {
        using var t = new TestRuntime();
        var r = t.Make<Recorder>();
        // Ordinary frames first, so the long one meets a runtime that is already running steadily.
        t.Step(30);
        r.Events.Clear();
        // Over twelve times as long as the 0.02 s frame below, which gets one fixed step; at most
        // one here shows the lost time is not paid back.
        t.Runtime.Step(0.25f);
        Assert.InRange(r.Events.Count(e => e == "r:FixedUpdate"), 0, 1);
        r.Events.Clear();
        t.Runtime.Step(0.02f);
        // Exactly one step again, so the hitch left no backlog to spill into the next frame.
        Assert.Equal(1, r.Events.Count(e => e == "r:FixedUpdate"));
    }
}
