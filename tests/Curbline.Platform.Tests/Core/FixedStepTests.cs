namespace Curbline.Platform.Tests.Core;

/// <summary>The game keeps real time when the window is slow, and a single long frame is not replayed as a
/// burst of physics steps.</summary>
public sealed class FixedStepTests
{
    /// <summary>Stands in for a window that takes <see cref="FrameSeconds"/> to draw each frame: its clock
    /// advances by that much per frame, and the host loop feeds that time back into the next frame.</summary>
    private sealed class SlowPresenter(double frameSeconds) : IPresenter
    {
        public double FrameSeconds = frameSeconds;
        public double Clock;
        public double LastFrame = 1.0 / 60.0;

        public void Present(GameRuntime runtime)
        {
            runtime.RunGuiPass();
            Clock += FrameSeconds;
            LastFrame = FrameSeconds;
        }
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    private static void RunFor(GameRuntime runtime, SlowPresenter presenter, double seconds)
    {
        double end = presenter.Clock + seconds;
        while (presenter.Clock < end) runtime.Step((float)presenter.LastFrame);
    }

    public static TheoryData<double> FrameLengths => new() { 1.0 / 60.0, 0.05, 0.1, 0.2 };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void A_slow_window_still_runs_the_game_at_real_time(double frameSeconds)
    {
        using var t = new TestRuntime();
        var presenter = new SlowPresenter(frameSeconds);
        t.Runtime.Presenter = presenter;
        var counter = t.Make<StepCounter>();
        RunFor(t.Runtime, presenter, 10);
        // A few frames at the start count as hitches until the usual frame length is learnt.
        Assert.InRange(t.Runtime.Time.FixedTime, 10 - 3 * frameSeconds - 0.05, presenter.Clock + 0.02);
        Assert.Equal(counter.Steps, (int)Math.Round(t.Runtime.Time.FixedTime / 0.02));
    }

    [Fact]
    public void A_single_long_frame_runs_no_more_steps_than_a_usual_one()
    {
        using var t = new TestRuntime();
        var presenter = new SlowPresenter(1.0 / 60.0);
        t.Runtime.Presenter = presenter;
        var counter = t.Make<StepCounter>();
        RunFor(t.Runtime, presenter, 2);
        presenter.FrameSeconds = 0.8; // a load
        t.Runtime.Step((float)presenter.LastFrame);
        presenter.FrameSeconds = 1.0 / 60.0;
        int before = counter.Steps;
        t.Runtime.Step((float)presenter.LastFrame); // the frame that follows the long one
        Assert.InRange(counter.Steps - before, 0, 1);
        int after = counter.Steps;
        RunFor(t.Runtime, presenter, 1);
        Assert.InRange(counter.Steps - after, 48, 51);
    }

    [Fact]
    public void Steps_stop_at_the_per_frame_budget_and_the_rest_is_dropped()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), MaxFixedStepsPerFrame = 3 });
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        for (int i = 0; i < 40; i++) runtime.Step(0.2f);
        int before = counter.Steps;
        runtime.Step(0.2f);
        Assert.Equal(3, counter.Steps - before);
        Assert.InRange(runtime.Time.FixedInterpolationAlpha, 0f, 1f);
    }

    /// <summary>Counts each frame's fixed steps; sleeps in every step while <see cref="Slow"/>, so that a small
    /// wall-clock budget cuts the frame short.</summary>
    private sealed class SlowStepCounter : Behaviour
    {
        public bool Slow;
        public readonly List<int> PerFrame = [];
        private int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            if (Slow) Thread.Sleep(3);
        }

        protected internal override void Update()
        {
            PerFrame.Add(steps);
            steps = 0;
        }
    }

    [Fact]
    public void Frames_cut_short_by_the_wall_clock_replay_with_the_steps_they_ran_on_any_machine()
    {
        InputTape tape;
        List<int> recorded;
        using (var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), FixedStepBudgetMs = 1 }))
        {
            var counter = new GameObject("Counter").AddComponent<SlowStepCounter>();
            runtime.Step(0.1f);
            var recorder = InputRecorder.Of(runtime);
            recorder.Begin();
            for (int i = 0; i < 30; i++)
            {
                counter.Slow = i % 10 == 3; // a few slow frames among quick ones
                runtime.Step(0.1f);
            }
            tape = InputTape.FromBytes(recorder.End()!.ToBytes());
            recorded = counter.PerFrame; // the tape starts with the frame that began it
        }
        Assert.Contains(1, recorded);
        Assert.Contains(5, recorded);

        // The replaying machine is slow on every step: only the recorded cuts may shorten a frame.
        using (var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), FixedStepBudgetMs = 1 }))
        {
            var counter = new GameObject("Counter").AddComponent<SlowStepCounter>();
            counter.Slow = true;
            new InputPlayback(tape).PlayToEnd(runtime);
            Assert.Equal(recorded, counter.PerFrame);
        }
    }

    [Fact]
    public void Without_a_window_no_wall_clock_cuts_a_frame()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        var counter = new GameObject("Counter").AddComponent<SlowStepCounter>();
        runtime.Step(0.1f);
        counter.Slow = true;
        for (int i = 0; i < 5; i++) runtime.Step(0.1f);
        Assert.All(counter.PerFrame, steps => Assert.Equal(5, steps));
        Assert.Null(runtime.LastFrameStepsCut);
    }
}
