using BenchmarkDotNet.Attributes;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>The engine's own per-frame cost: 10,000 components with a frame step and 1,000 repeating delayed
/// calls, against a plain loop of virtual calls over the same 10,000 components; plus bytes allocated per frame.</summary>
public class CoreFrameBench
{
    // Both loops do the same trivial work, so the figures compare the dispatch alone.
    private const float Step = 1f / 60f;
    private const string Goal = "ratio <= 1.5, 0 B allocated";

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public int Ticks;

        protected internal override void Update() => Angle += Step;

        public void Tick() => Ticks++;
    }

    private GameRuntime? runtime;
    private Component[] plain = [];

    [GlobalSetup]
    public void Setup()
    {
        const int components = 10_000, repeating = 1_000;
        runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        var spinners = new Spinner[components];
        for (int i = 0; i < components; i++) spinners[i] = new GameObject($"S{i}").AddComponent<Spinner>();
        for (int i = 0; i < repeating; i++) spinners[i].InvokeRepeating("Tick", 0.1f + i * 0.0001f, 0.5f);
        plain = spinners; // the same objects, called through the same virtual method by a bare loop
    }

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    [Benchmark(Baseline = true, Description = "plain virtual loop")]
    [Goal("the baseline")]
    public void PlainLoop()
    {
        var objects = plain;
        for (int i = 0; i < objects.Length; i++) objects[i].Update();
    }

    [Benchmark(Description = "engine frame")]
    [Goal(Goal)]
    public void EngineFrame() => runtime!.Step(Step);

    public static void Run(TextWriter output)
    {
        var f = Benchmarks.Run<CoreFrameBench>();
        if (!f.TryGetValue(nameof(EngineFrame), out var engine) || !f.TryGetValue(nameof(PlainLoop), out var bare))
        {
            output.WriteLine("core frame: no figures (see the log above)");
            return;
        }
        output.WriteLine($"core frame (median): engine {Benchmarks.Us(engine.Nanoseconds)} us/frame, plain virtual loop {Benchmarks.Us(bare.Nanoseconds)} us/frame, " +
                         $"ratio {engine.Nanoseconds / bare.Nanoseconds:0.00}, allocated {engine.Bytes} bytes/frame (goal {Goal})");
    }
}
