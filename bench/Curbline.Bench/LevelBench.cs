using System.Diagnostics;
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>A busy level headless while it is being ridden: scene load time, frame cost and bytes allocated per
/// frame. Levels are ridden by the autopilot; free roam (21) has none, so the bench picks the controls and holds
/// the throttle. Only frames in the riding state count (a level cleared or paused is no longer the steady state);
/// the count of frames that allocated anything tells events (traffic released, a gate passed) from a per-frame cost.</summary>
public static class LevelBench
{
    /// <summary>Logs as the game does by default: the game's own sink at its default level (debug lines, one per
    /// obstacle check or collision, are dropped before they cost anything), writing the rest as it would to
    /// standard error, here into a stream that keeps nothing.</summary>
    private static ConsoleLogSink GameLevelLog() => new(new StreamWriter(Stream.Null) { AutoFlush = true });

    private const int FreeRoamIndex = LevelId.FreeRoamBuildIndex;

    /// <summary>A quarter of a 60 fps frame: the rest is left to drawing.</summary>
    private const double GoalP99Us = 4000;

    public static void Run(TextWriter output)
    {
        foreach (int level in new[] { 1, 6, 11, 16, FreeRoamIndex }) RunLevel(level, output);
    }

    private static void RunLevel(int buildIndex, TextWriter output)
    {
        const float dt = 1f / 60f;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = GameLevelLog(), SynchronousLoads = true });
        GameContent.Register(runtime, autopilot: true);
        runtime.Store.SetInt("mode", 0);
        runtime.Store.SetInt("SelectedVehicle", 0);

        // The level's own scene, then its first frames, which load the shared city additively.
        var sw = Stopwatch.StartNew();
        runtime.LoadSceneNow(buildIndex);
        runtime.Step(dt);
        runtime.Step(dt);
        double loadMs = sw.Elapsed.TotalMilliseconds;

        // Up to half a minute of game time through the level's opening screens (the autopilot picks the
        // controls; free roam's are picked here), then two seconds of riding before the count starts.
        runtime.MakeCurrent();
        var gc = GameObject.FindObjectOfType<GameControllerScript>();
        for (int i = 0; i < 1800 && gc?.currentState != GameState.isGamePlay; i++)
        {
            if (buildIndex == FreeRoamIndex && gc?.currentState == GameState.isControlSelection)
            {
                gc.selectControls(0);
                runtime.Input.SetKey(KeyCode.W, true);
            }
            runtime.Step(dt);
        }
        for (int i = 0; i < 120; i++) runtime.Step(dt);

        const int frames = 900;
        var times = new double[frames];
        int ridden = 0, allocating = 0;
        long bytes = 0;
        while (ridden < frames && gc?.currentState == GameState.isGamePlay)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (gc.currentState != GameState.isGamePlay) break;
            times[ridden++] = us;
            bytes += allocated;
            if (allocated > 0) allocating++;
        }
        if (ridden == 0)
        {
            output.WriteLine($"level {buildIndex}: load {loadMs:0} ms; not ridden (state {gc?.currentState.ToString() ?? "no level controller"})");
            return;
        }
        var ride = times[..ridden];
        Array.Sort(ride);
        output.WriteLine($"level {buildIndex}: load {loadMs:0} ms; {ridden} frames ridden: frame p50 {ride[ridden / 2]:0} us, p99 {ride[ridden * 99 / 100]:0} us (goal <= {GoalP99Us:0} us), " +
                         $"mean {ride.Average():0} us; allocated {bytes / (double)ridden:0} bytes/frame on average; " +
                         $"{allocating} of {ridden} frames allocated at all (goal: none in steady state; events such as cars released or gates passed do)");
    }
}
