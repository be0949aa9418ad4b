using System.Numerics;
using Curbline.Platform.Tests;

namespace Curbline.Platform.Raylib.Tests;

/// <summary>Objects smaller than about a pixel on screen cost a draw call and show nothing: they are left out,
/// in the main view and in a top-down map alike, while anything larger is still drawn.</summary>
[Collection("Window")]
public sealed class SubPixelCullingTests
{
    private const int MapLayer = 12;

    private static readonly (string View, float Size, bool Drawn)[] Cases =
    [
        ("main", 0.01f, false),
        ("main", 0.5f, true),
        ("map", 0.01f, false),
        ("map", 0.2f, true),
    ];

    [DisplayFact]
    public void A_dot_is_not_drawn_and_a_larger_object_is()
    {
        using var t = new TestRuntime();
        var s = WindowSmokeTests.Build(t);
        s.Camera.CullingMask &= ~(1 << MapLayer);
        var dots = new List<GameObject>();
        foreach (var (view, size, _) in Cases)
        {
            var dot = t.Make<MeshRenderer>($"Dot {view} {size}");
            dot.Mesh = MeshBuilder.Box(new Vector3(size));
            dot.Material = new Material(new Color(1f, 0f, 1f));
            dot.CastShadows = false; // the views' own draws only
            // 20 m ahead of the main view; or on the ground under the map, on a layer the main view leaves out.
            if (view == "main")
            {
                dot.Transform.Position = s.Camera.Transform.Position + s.Camera.Transform.Forward * 20f;
            }
            else
            {
                dot.Transform.Position = new Vector3(s.Minimap.Transform.Position.X, 0.5f, s.Minimap.Transform.Position.Z);
                dot.GameObject.Layer = MapLayer;
            }
            dot.GameObject.SetActive(false);
            dots.Add(dot.GameObject);
        }

        // One window: a few frames with no dot, then a few with each dot alone.
        const int Phase = 4;
        var calls = new int[Cases.Length + 1];
        int frame = 0;
        int rc = RaylibHost.Run(t.Runtime, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, FrameLimit = Phase * (Cases.Length + 1) + 1, FixedFrameTime = 1f / 60f,
            VSync = false, NoAudio = true,
            BeforeFrame = _ =>
            {
                int phase = frame / Phase, within = frame % Phase;
                // The count is the last frame's: the first frame of a phase still shows the one before.
                if (within >= 2 && phase <= Cases.Length) calls[phase] = Math.Max(calls[phase], RaylibHost.LastDrawCalls);
                if (within == 0 && phase >= 1 && phase <= Cases.Length)
                {
                    if (phase >= 2) dots[phase - 2].SetActive(false);
                    dots[phase - 1].SetActive(true);
                }
                frame++;
            },
        });
        Assert.True(rc == 0, string.Join("; ", t.Errors));
        Assert.True(calls[0] > 0);
        for (int i = 0; i < Cases.Length; i++)
            Assert.True(calls[0] + (Cases[i].Drawn ? 1 : 0) == calls[i + 1], $"{Cases[i]}: {calls[i + 1]} draw calls, {calls[0]} without it");
    }
}
