using System.Diagnostics;
using Curbline.Content;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>Arriving in a level headless, as the menu does it: a background load of level 1 (the city built
/// with it), frames stepped at real time. Prints how long the loading bar stood still at most, and the longest
/// frames once the level is there (goal: none over 50 ms).</summary>
public static class ArrivalBench
{
    private const double GoalMs = 50;
    private const double MenuSeconds = 2;

    public static void Run(TextWriter output)
    {
        // As the game does at launch; a player spends a few seconds in the menu before a level starts.
        var warm = Stopwatch.StartNew();
        var warmup = GameContent.StartWarmup();
        RunLevel(1, output);
        output.WriteLine(FormattableString.Invariant($"arrival: warm-up {(warmup.IsCompleted ? "done" : "still running")} after {warm.Elapsed.TotalSeconds:0.0} s"));
        RunLevel(Curbline.Game.LevelId.FreeRoamBuildIndex, output);
    }

    private static void RunLevel(int buildIndex, TextWriter output)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        GameContent.Register(runtime, autopilot: true);
        runtime.Store.SetInt("mode", buildIndex == Curbline.Game.LevelId.FreeRoamBuildIndex ? 1 : 0);
        runtime.Store.SetInt("SelectedVehicle", 0);
        runtime.LoadSceneNow(0);
        var menu = Stopwatch.StartNew();
        while (menu.Elapsed < TimeSpan.FromSeconds(MenuSeconds))
        {
            runtime.Step(1f / 60f);
            Thread.Sleep(10);
        }

        runtime.MakeCurrent();
        var op = SceneManager.LoadSceneAsync(buildIndex);
        var clock = Stopwatch.StartNew();
        double last = 0, stillSince = 0, longestStill = 0;
        float progress = -1;
        double swapMs = 0;
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            double now = clock.Elapsed.TotalSeconds;
            long s0 = Stopwatch.GetTimestamp();
            runtime.Step((float)Math.Max(1.0 / 240, now - last));
            swapMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds; // the last one is the frame the level appears in
            last = now;
            if (op.Progress != progress)
            {
                progress = op.Progress;
                stillSince = now;
            }
            longestStill = Math.Max(longestStill, now - stillSince);
            Thread.Sleep(4);
        }
        double loadMs = clock.Elapsed.TotalMilliseconds;

        const int frames = 180;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double first = times[0];
        double worst = Math.Max(swapMs, times.Max());
        output.WriteLine(FormattableString.Invariant(
            $"arrival scene={buildIndex} load_ms={loadMs:0} bar_still_max_ms={longestStill * 1000:0} arrival_frame_ms={swapMs:0.0} next_frame_ms={first:0.0} worst_frame_ms={worst:0.0} over_{GoalMs:0}ms={times.Count(t => t > GoalMs) + (swapMs > GoalMs ? 1 : 0)}   (goal: no frame over {GoalMs:0} ms after the level appears)"));
    }
}
