using System.Diagnostics;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>The engine's own per-frame cost: 10,000 components with a frame step and 1,000 repeating delayed
/// calls, against a plain loop of virtual calls over the same 10,000 components; plus bytes allocated per frame.</summary>
public static class CoreFrameBench
{
    // Both loops do the same trivial work, so the figures compare the dispatch alone.
    private const float Step = 1f / 60f;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public int Ticks;

        protected internal override void Update() => Angle += Step;

        public void Tick() => Ticks++;
    }

    public static void Run(TextWriter output)
    {
        const int components = 10_000, repeating = 1_000, frames = 2_000;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        var spinners = new List<Spinner>(components);
        for (int i = 0; i < components; i++) spinners.Add(new GameObject($"S{i}").AddComponent<Spinner>());
        for (int i = 0; i < repeating; i++) spinners[i].InvokeRepeating("Tick", 0.1f + i * 0.0001f, 0.5f);

        const float dt = 1f / 60f;
        Component[] plain = spinners.ToArray(); // the same objects, called through the same virtual method by a bare loop
        WarmUp(() => runtime.Step(dt));
        WarmUp(() => PlainFrame(plain));

        // Rounds of each in turn, and the median of each: a shared machine's noise hits both alike.
        const int rounds = 7;
        var engine = new double[rounds];
        var bare = new double[rounds];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) runtime.Step(dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engine[r] = sw.Elapsed.TotalMicroseconds / frames;

            sw.Restart();
            for (int f = 0; f < frames; f++) PlainFrame(plain);
            sw.Stop();
            bare[r] = sw.Elapsed.TotalMicroseconds / frames;
        }
        Array.Sort(engine);
        Array.Sort(bare);
        double engineUs = engine[rounds / 2], plainUs = bare[rounds / 2];

        output.WriteLine($"core frame (median of {rounds} rounds): engine {engineUs:0.0} us/frame, plain virtual loop {plainUs:0.0} us/frame, " +
                         $"ratio {engineUs / plainUs:0.00} (goal <= 1.5), allocated {bytes / (double)(frames * rounds):0.0} bytes/frame (goal 0)");
        GC.KeepAlive(spinners);
    }

    // Long enough in wall time for tiered compilation to reach its optimised, profile-guided code.
    private static void WarmUp(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(3)) frame();
    }

    private static void PlainFrame(Component[] objects)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].Update();
    }
}
