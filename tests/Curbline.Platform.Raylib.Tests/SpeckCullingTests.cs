using System.Numerics;
using Curbline.Platform.Tests;

namespace Curbline.Platform.Raylib.Tests;

/// <summary>Objects smaller than about a pixel on screen cost a draw call and show nothing: they are left out,
/// in the main view and in a top-down map alike, while anything larger is still drawn.</summary>
[Collection("Window")]
public sealed class SpeckCullingTests
{
    private const int MapLayer = 12;

    private static readonly (string View, float Size, bool Drawn)[] Specks =
    [
        ("main", 0.01f, false),
        ("main", 0.5f, true),
        ("map", 0.01f, false),
        ("map", 0.2f, true),
    ];

    [DisplayFact]
    public void A_speck_is_not_drawn_and_a_larger_object_is()
    {
        using var t = new TestRuntime();
        var s = WindowSmokeTests.Build(t);
        s.Camera.CullingMask &= ~(1 << MapLayer);
        var specks = new List<GameObject>();
        foreach (var (view, size, _) in Specks)
        {
            var speck = t.Make<MeshRenderer>($"Speck {view} {size}");
            speck.Mesh = MeshBuilder.Box(new Vector3(size));
            speck.Material = new Material(new Color(1f, 0f, 1f));
            speck.CastShadows = false; // the views' own draws only
            // 20 m ahead of the main view; or on the ground under the map, on a layer the main view leaves out.
            if (view == "main")
            {
                speck.Transform.Position = s.Camera.Transform.Position + s.Camera.Transform.Forward * 20f;
            }
            else
            {
                speck.Transform.Position = new Vector3(s.Minimap.Transform.Position.X, 0.5f, s.Minimap.Transform.Position.Z);
                speck.GameObject.Layer = MapLayer;
            }
            speck.GameObject.SetActive(false);
            specks.Add(speck.GameObject);
        }

        // One window: a few frames with no speck, then a few with each speck alone.
        const int Phase = 4;
        var calls = new int[Specks.Length + 1];
        int frame = 0;
        int rc = RaylibHost.Run(t.Runtime, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, FrameLimit = Phase * (Specks.Length + 1) + 1, FixedFrameTime = 1f / 60f,
            VSync = false, NoAudio = true,
            BeforeFrame = _ =>
            {
                int phase = frame / Phase, within = frame % Phase;
                // The count is the last frame's: the first frame of a phase still shows the one before.
                if (within >= 2 && phase <= Specks.Length) calls[phase] = Math.Max(calls[phase], RaylibHost.LastDrawCalls);
                if (within == 0 && phase >= 1 && phase <= Specks.Length)
                {
                    if (phase >= 2) specks[phase - 2].SetActive(false);
                    specks[phase - 1].SetActive(true);
                }
                frame++;
            },
        });
        Assert.True(rc == 0, string.Join("; ", t.Errors));
        Assert.True(calls[0] > 0);
        for (int i = 0; i < Specks.Length; i++)
            Assert.True(calls[0] + (Specks[i].Drawn ? 1 : 0) == calls[i + 1], $"{Specks[i]}: {calls[i + 1]} draw calls, {calls[0]} without it");
    }
}
