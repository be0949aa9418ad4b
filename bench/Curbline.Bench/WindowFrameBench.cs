/*
 * Times whole frames of one crowded scene drawn in two modes, first instanced and then with one
 * draw per object. Run sets the static RaylibHost.Instancing switch before each RunOnce, which
 * builds its own runtime, scene and sample lists, so both modes draw the same content. Samples are
 * taken in the host's before-frame callback, and the figures are worked out once the window loop
 * has returned.
 */
using System.Diagnostics;
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Raylib;

namespace Curbline.Bench;

/// <summary>Frame time in the real window: 2,000 mesh renderers of 20 distinct meshes (5 materials), shadows on,
/// under a full widget screen. Needs a display (run under xvfb-run); prints p50/p99 frame time and draw calls.</summary>
public static class WindowFrameBench
{
    /// <summary>The same frame-time goal with shadows as the window benchmark of a real level.</summary>
    private const double GoalP99Ms = 33;

    public static void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        RaylibHost.Instancing = true;
        RunOnce(output, "instanced");
        RaylibHost.Instancing = false;
        RunOnce(output, "one draw per object");
        // The switch is static and outlives this bench, so it is left on for whatever runs next in
        // the process.
        RaylibHost.Instancing = true;
    }

    private static void RunOnce(TextWriter output, string mode)
    {
        const int renderers = 2_000, meshes = 20, warmup = 60, frames = 600;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 40, -60);
        cam.Transform.LookAt(Vector3.Zero);
        cam.FarClip = 400;
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Vec.Euler(50, 30, 0);
        QualitySettings.SetQualityLevel(1);

        var shapes = new Mesh[meshes];
        for (int i = 0; i < meshes; i++)
            shapes[i] = (i % 4) switch
            {
                0 => MeshBuilder.Box(new Vector3(1 + i * 0.1f, 1, 1)),
                1 => MeshBuilder.Cylinder(0.5f, 1 + i * 0.1f),
                2 => MeshBuilder.Sphere(0.6f + i * 0.02f),
                _ => MeshBuilder.Wedge(new Vector3(1, 1 + i * 0.05f, 2)),
            };
        var materials = Enumerable.Range(0, 5).Select(i => new Material(Color.Lerp(Color.Red, Color.Blue, i / 4f))).ToArray();
        // The fixed seed gives both modes, and repeated runs, the same layout; another seed would
        // change culling and so the draw counts.
        var rng = new Random(1);
        for (int i = 0; i < renderers; i++)
        {
            // Since 5 divides 20, a mesh always meets the same material: the 2,000 renderers form
            // 20 mesh and material pairs of 100 each, which is what instancing can group.
            var r = new GameObject($"R{i}").AddComponent<MeshRenderer>();
            r.Mesh = shapes[i % meshes];
            r.Material = materials[i % materials.Length];
            r.Transform.Position = new Vector3(rng.NextSingle() * 120 - 60, 0.5f, rng.NextSingle() * 120 - 60);
        }
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.Plane(200, 200);
        ground.Material = new Material(Color.Gray);

        // A full widget screen: a grid of buttons with labels, bars and texts.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Eight columns by five rows: i = 9 gives column 1, row 1, so anchors (0.125, 0.2) to
        // (0.25, 0.4). The button stops 40 short of the cell's far edge, leaving room for the bar
        // between 34 and 10 from it.
        for (int i = 0; i < 40; i++)
        {
            var b = new GameObject($"B{i}", canvas.Transform).AddComponent<UIButton>();
            b.Place(new Vector2((i % 8) / 8f, (i / 8) / 5f), new Vector2((i % 8 + 1) / 8f, (i / 8 + 1) / 5f), new Vector2(6, 6), new Vector2(-6, -40));
            var l = new GameObject("Label", b.Transform).AddComponent<UIText>();
            l.Stretch();
            l.Text = $"Level {i + 1}";
            l.Color = Color.Black;
            var bar = new GameObject($"Bar{i}", canvas.Transform).AddComponent<UIImage>();
            bar.Place(new Vector2((i % 8) / 8f, (i / 8 + 1) / 5f), new Vector2((i % 8 + 1) / 8f, (i / 8 + 1) / 5f), new Vector2(6, -34), new Vector2(-6, -10));
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = (i % 10) / 10f;
            bar.Color = Color.Green;
        }

        var times = new List<double>(frames);
        var draws = new List<int>(frames);
        var sw = new Stopwatch();
        int frame = 0;
        RaylibHost.Run(runtime, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, VSync = false, NoAudio = true, FixedFrameTime = 1f / 60f,
            FrameLimit = warmup + frames,
            BeforeFrame = _ =>
            {
                // The stopwatch is restarted at the end of each callback, so its reading here
                // spans the previous frame from start to start. With a warm-up of 60, the first
                // sample kept is the one read when frame is 61.
                if (frame > warmup)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    draws.Add(RaylibHost.LastDrawCalls);
                }
                frame++;
                sw.Restart();
            },
        });
        // P indexes straight into the list, so the sort must come first. With 599 samples, p99
        // reads index 593; an empty list gives 0.
        times.Sort();
        double P(double q) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(q * times.Count))];
        output.WriteLine($"window ({mode}): {renderers} renderers / {meshes} meshes + 40-button widget screen, shadows on, 1280x720");
        output.WriteLine($"  frame time p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms over {times.Count} frames (goal: p99 <= {GoalP99Ms:0} ms)");
        output.WriteLine($"  draw calls per frame: {(draws.Count > 0 ? draws.Average() : 0):0} (shadow pass + main view, after culling)");
    }
}
