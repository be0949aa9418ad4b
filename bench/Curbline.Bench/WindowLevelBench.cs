using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Raylib;

namespace Curbline.Bench;

/// <summary>A real level in the real window: level 1 and free roam (with its traffic), ridden by the autopilot,
/// once per graphics preset at 1280x720. Prints one line per preset and scene with the frame and draw times
/// (p50, p99) and the draw calls, and the goal beside them; also the process's processor time per frame over all
/// threads (the software renderer's too), which a busy shared machine disturbs far less than the wall clock. Needs a display (xvfb-run). The frames advance the
/// game by a fixed 1/30 s each, so every preset draws the same ride. CURBLINE_WINDOW_FRAMES sets the frames
/// measured (default 400), CURBLINE_WINDOW_PRESETS the presets (default "low,medium,high"),
/// CURBLINE_WINDOW_FRAME_LOG a folder for each run's frame log. The JIT warm-up starts as the game's window
/// starts it, and the first level loads at once, as the executable's <c>--scene 1</c> does.</summary>
public static class WindowLevelBench
{
    private const double GoalDefaultMs = 16.7, GoalShadowsMs = 33;

    public static void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window-level: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        int frames = int.TryParse(Environment.GetEnvironmentVariable("CURBLINE_WINDOW_FRAMES"), out var f) && f > 0 ? f : 400;
        var presets = (Environment.GetEnvironmentVariable("CURBLINE_WINDOW_PRESETS") ?? "low,medium,high")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string renderer = "";
        GameContent.StartWarmup();
        foreach (var name in presets)
        {
            if (!Enum.TryParse<GraphicsPreset>(name, ignoreCase: true, out var preset) || preset == GraphicsPreset.Custom)
            {
                output.WriteLine($"window-level: unknown preset '{name}' (low, medium, high)");
                continue;
            }
            foreach (int scene in new[] { 1, Curbline.Game.LevelId.FreeRoamBuildIndex })
            {
                var r = RunOnce(preset, scene, frames);
                renderer = r.Renderer;
                var settings = GraphicsSettings.For(preset);
                // The goals are a software renderer's: its own preset, and that preset with shadows on (medium adds
                // only shadows and a longer view). High, with multisampling and a large soft map, is a GPU's preset.
                string goal = settings.Antialiasing > 0
                    ? "the preset for a real GPU: no goal under a software renderer"
                    : settings.Shadows == ShadowQuality.Off
                        ? $"goal: frame_p99_ms <= {GoalDefaultMs} on the preset chosen for a software renderer"
                        : $"goal: frame_p99_ms <= {GoalShadowsMs} with shadows";
                output.WriteLine(FormattableString.Invariant(
                    $"window preset={GraphicsSettings.Name(preset)} scene={scene} frames={r.Frames} frame_p50_ms={r.FrameP50:0.0} frame_p99_ms={r.FrameP99:0.0} draw_p50_ms={r.DrawP50:0.0} draw_p99_ms={r.DrawP99:0.0} draw_calls={r.DrawCalls}   (cpu {r.CpuMs:0.0} ms/frame, all threads; {goal})"));
            }
        }
        output.WriteLine($"window-level: renderer \"{renderer}\" (first run picks {GraphicsSettings.Name(GraphicsSettings.PresetForRenderer(renderer))})");
    }

    private readonly record struct Result(int Frames, double FrameP50, double FrameP99, double DrawP50, double DrawP99, int DrawCalls, double CpuMs, string Renderer);

    private static Result RunOnce(GraphicsPreset preset, int scene, int frames)
    {
        const int warmup = 45;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        GameContent.Register(runtime, autopilot: true);
        runtime.Store.SetInt("mode", scene == Curbline.Game.LevelId.FreeRoamBuildIndex ? 1 : 0);
        runtime.Store.SetInt("SelectedVehicle", 0);
        runtime.LoadSceneNow(scene);
        RenderWorld.Of(runtime).Graphics = GraphicsSettings.For(preset);
        using var frameLog = OpenFrameLog(preset, scene);
        runtime.FrameStats.LogTo(frameLog);

        var frameMs = new List<double>(frames);
        var drawMs = new List<double>(frames);
        long drawCalls = 0;
        int frame = 0;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        TimeSpan cpuStart = default, cpuEnd = default;
        string renderer = "";
        RaylibHost.Run(runtime, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, NoAudio = true, FixedFrameTime = 1f / 30f,
            FrameLimit = warmup + frames + 1,
            BeforeFrame = rt =>
            {
                // The stats hold the frame before last here: its start-to-start time and its drawing.
                if (frame == warmup + 1) cpuStart = process.TotalProcessorTime;
                if (frame == warmup + frames) cpuEnd = process.TotalProcessorTime;
                if (frame > warmup + 1)
                {
                    frameMs.Add(rt.FrameStats.LastFrameMs);
                    drawMs.Add(rt.FrameStats.LastDrawMs);
                    drawCalls += RaylibHost.LastDrawCalls;
                }
                if (frame == 0) renderer = RaylibHost.RendererName;
                frame++;
            },
        });
        double cpu = (cpuEnd - cpuStart).TotalMilliseconds / Math.Max(1, frames - 1);
        return new Result(frameMs.Count, P(frameMs, 0.5), P(frameMs, 0.99), P(drawMs, 0.5), P(drawMs, 0.99),
            frameMs.Count == 0 ? 0 : (int)(drawCalls / frameMs.Count), cpu, renderer);
    }

    /// <summary>The game's frame log (its <c>--frame-log</c> columns) of one run, as
    /// "&lt;preset&gt;-&lt;scene&gt;.csv" in the folder CURBLINE_WINDOW_FRAME_LOG names; none without it.</summary>
    private static StreamWriter? OpenFrameLog(GraphicsPreset preset, int scene)
    {
        var dir = Environment.GetEnvironmentVariable("CURBLINE_WINDOW_FRAME_LOG");
        if (string.IsNullOrEmpty(dir)) return null;
        Directory.CreateDirectory(dir);
        return new StreamWriter(Path.Combine(dir, $"{GraphicsSettings.Name(preset)}-{scene}.csv"));
    }

    private static double P(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
