using System.Diagnostics;
using Curbline.Content;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>A busy level headless: scene load time, frame cost while the autopilot rides through traffic, and
/// bytes allocated per frame.</summary>
public static class LevelBench
{
    public static void Run(TextWriter output)
    {
        foreach (int level in new[] { 1, 6, 11 }) RunLevel(level, output);
    }

    private static void RunLevel(int buildIndex, TextWriter output)
    {
        const float dt = 1f / 60f;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), SynchronousLoads = true });
        GameContent.Register(runtime, autopilot: true);
        runtime.Store.SetInt("mode", 0);
        runtime.Store.SetInt("SelectedVehicle", 0);

        // The level's own scene, then its first frames, which load the shared city additively.
        var sw = Stopwatch.StartNew();
        runtime.LoadSceneNow(buildIndex);
        runtime.Step(dt);
        runtime.Step(dt);
        double loadMs = sw.Elapsed.TotalMilliseconds;

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(3)) runtime.Step(dt);

        const int frames = 900;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        output.WriteLine($"level {buildIndex}: load {loadMs:0} ms; frame p50 {times[frames / 2]:0} us, p99 {times[frames * 99 / 100]:0} us, " +
                         $"mean {times.Average():0} us; allocated {bytes / (double)frames:0} bytes/frame");
    }
}
