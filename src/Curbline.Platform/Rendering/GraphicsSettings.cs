using System.Globalization;

namespace Curbline.Platform;

public enum GraphicsPreset { Low, Medium, High, Custom }

public enum ShadowQuality { Off, Hard, Soft }

/// <summary>The player's graphics choices, saved under "graphics.*" (the window's size and fullscreen stay under
/// the host's "platform.window.*" keys). A preset fills in the drawing choices at once; changing one of them by
/// hand makes the preset Custom. Stored values out of range are reported once and replaced by the preset's.</summary>
public sealed record GraphicsSettings
{
    public const string PresetKey = "graphics.preset";
    public const string ShadowsKey = "graphics.shadows";
    public const string AntialiasingKey = "graphics.antialiasing";
    public const string RenderScaleKey = "graphics.renderScale";
    public const string VSyncKey = "graphics.vsync";
    public const string FrameCapKey = "graphics.frameCap";

    /// <summary>The window's keys, written by the window host as the window changes.</summary>
    public const string WindowWidthKey = "platform.window.width";
    public const string WindowHeightKey = "platform.window.height";
    public const string WindowFullscreenKey = "platform.window.fullscreen";

    /// <summary>The in-level toggle's key: 1 shadows, 0 none. Kept in step with <see cref="Shadows"/>.</summary>
    public const string LegacyShadowsKey = "shadows";

    public static readonly int[] AntialiasingChoices = [0, 2, 4];
    public static readonly int[] FrameCapChoices = [0, 30, 60, 120, 144];
    public const int MinRenderScale = 50, MaxRenderScale = 100;

    public GraphicsPreset Preset { get; init; } = GraphicsPreset.High;
    public ShadowQuality Shadows { get; init; } = ShadowQuality.Soft;
    /// <summary>Multisampling: 0 (off), 2 or 4 samples.</summary>
    public int Antialiasing { get; init; } = 4;
    /// <summary>Percent of the window's pixels the 3D view is drawn at (50..100), scaled up to the window.</summary>
    public int RenderScale { get; init; } = 100;
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second at most; 0 = no cap.</summary>
    public int FrameCap { get; init; }

    /// <summary>Shadow map texels a side.</summary>
    public int ShadowMapSize => Preset switch { GraphicsPreset.Low => 512, GraphicsPreset.Medium => 512, _ => 2048 };

    /// <summary>Half the side of the shadow box at most, metres (the light's own distance when it is smaller):
    /// the lower presets shade only the ground just ahead, where a small map is as sharp as a large one over more.</summary>
    public float ShadowReach => Preset switch { GraphicsPreset.Low => 20f, GraphicsPreset.Medium => 20f, _ => 1000f };

    /// <summary>Light worked out per pixel (smooth on curved shapes) rather than per vertex; the low and medium
    /// presets light per vertex (shadows still per pixel), which on the city's flat faces looks the same and costs
    /// a software renderer far less.</summary>
    public bool PixelLighting => Preset is GraphicsPreset.High or GraphicsPreset.Custom;

    /// <summary>How far renderers are drawn, metres; fog hides the cut. Each city cell further out is more draw
    /// calls, which a software renderer pays for one by one on the thread that runs the game.</summary>
    public float DrawDistance => Preset switch { GraphicsPreset.Low => 160f, GraphicsPreset.Medium => 240f, _ => 450f };

    /// <summary>The choices a preset stands for.</summary>
    public static GraphicsSettings For(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => new GraphicsSettings { Preset = preset, Shadows = ShadowQuality.Off, Antialiasing = 0, RenderScale = 100 },
        // Multisampling roughly doubles a software renderer's cost, so the middle preset spends that on shadows.
        GraphicsPreset.Medium => new GraphicsSettings { Preset = preset, Shadows = ShadowQuality.Hard, Antialiasing = 0, RenderScale = 100 },
        _ => new GraphicsSettings { Preset = GraphicsPreset.High, Shadows = ShadowQuality.Soft, Antialiasing = 4, RenderScale = 100 },
    };

    /// <summary>The preset a renderer gets on first run: software renderers (llvmpipe, softpipe, SwiftShader,
    /// the Windows GDI one) low, real GPUs high.</summary>
    public static GraphicsPreset PresetForRenderer(string? renderer) =>
        string.IsNullOrWhiteSpace(renderer) || IsSoftwareRenderer(renderer) ? GraphicsPreset.Low : GraphicsPreset.High;

    /// <summary>True when the GL renderer string names a renderer that draws on the processor.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        string r = renderer.ToLowerInvariant();
        string[] software = ["llvmpipe", "softpipe", "software", "swiftshader", "swrast", "gdi generic", "microsoft basic render"];
        return software.Any(r.Contains);
    }

    /// <summary>True once the player's graphics choice is saved (first run decides it from the renderer).</summary>
    public static bool IsSaved(ISettingsStore store) => store.HasKey(PresetKey);

    /// <summary>The saved settings; unknown or out-of-range values fall back to the preset's, with a warning.</summary>
    public static GraphicsSettings Load(ISettingsStore store, Action<string>? warn = null)
    {
        var preset = (GraphicsPreset)Read(store, PresetKey, (int)GraphicsPreset.High, 0, (int)GraphicsPreset.Custom, warn);
        var basis = For(preset == GraphicsPreset.Custom ? GraphicsPreset.High : preset);
        var s = basis with
        {
            Preset = preset,
            Shadows = (ShadowQuality)Read(store, ShadowsKey, (int)basis.Shadows, 0, 2, warn),
            Antialiasing = Choice(store, AntialiasingKey, basis.Antialiasing, AntialiasingChoices, warn),
            RenderScale = Read(store, RenderScaleKey, basis.RenderScale, MinRenderScale, MaxRenderScale, warn),
            VSync = Read(store, VSyncKey, basis.VSync ? 1 : 0, 0, 1, warn) == 1,
            FrameCap = Choice(store, FrameCapKey, basis.FrameCap, FrameCapChoices, warn),
        };
        // The in-level toggle writes only "shadows": follow it when it disagrees.
        if (store.HasKey(LegacyShadowsKey))
        {
            int legacy = store.GetInt(LegacyShadowsKey);
            if (legacy == 0 && s.Shadows != ShadowQuality.Off) s = s with { Shadows = ShadowQuality.Off };
            else if (legacy == 1 && s.Shadows == ShadowQuality.Off) s = s with { Shadows = ShadowQuality.Hard };
        }
        return s;
    }

    /// <summary>Writes every choice, and the in-level toggle's key to match.</summary>
    public void Save(ISettingsStore store)
    {
        SetIfChanged(store, PresetKey, (int)Preset);
        SetIfChanged(store, ShadowsKey, (int)Shadows);
        SetIfChanged(store, AntialiasingKey, Antialiasing);
        SetIfChanged(store, RenderScaleKey, RenderScale);
        SetIfChanged(store, VSyncKey, VSync ? 1 : 0);
        SetIfChanged(store, FrameCapKey, FrameCap);
        SetIfChanged(store, LegacyShadowsKey, Shadows == ShadowQuality.Off ? 0 : 1);
    }

    /// <summary>A copy with <paramref name="shadows"/>; it is no longer the preset unless the preset has it.</summary>
    public GraphicsSettings WithShadows(ShadowQuality shadows) => Recheck(this with { Shadows = shadows });
    public GraphicsSettings WithAntialiasing(int samples) => Recheck(this with { Antialiasing = samples });
    public GraphicsSettings WithRenderScale(int percent) => Recheck(this with { RenderScale = Math.Clamp(percent, MinRenderScale, MaxRenderScale) });

    // A hand-changed choice that no longer matches its preset turns the preset into Custom.
    private static GraphicsSettings Recheck(GraphicsSettings s)
    {
        foreach (var p in (ReadOnlySpan<GraphicsPreset>)[GraphicsPreset.Low, GraphicsPreset.Medium, GraphicsPreset.High])
        {
            var f = For(p);
            if (f.Shadows == s.Shadows && f.Antialiasing == s.Antialiasing && f.RenderScale == s.RenderScale)
                return s with { Preset = p };
        }
        return s with { Preset = GraphicsPreset.Custom };
    }

    /// <summary>Applies a preset's drawing choices, keeping vsync and the frame cap.</summary>
    public GraphicsSettings WithPreset(GraphicsPreset preset)
    {
        var f = For(preset);
        return this with { Preset = f.Preset, Shadows = f.Shadows, Antialiasing = f.Antialiasing, RenderScale = f.RenderScale };
    }

    public static string Name(GraphicsPreset p) => p switch
    {
        GraphicsPreset.Low => "low",
        GraphicsPreset.Medium => "medium",
        GraphicsPreset.High => "high",
        _ => "custom",
    };

    public static string Name(ShadowQuality s) => s switch { ShadowQuality.Off => "off", ShadowQuality.Hard => "hard", _ => "soft" };

    private static int Read(ISettingsStore store, string key, int fallback, int min, int max, Action<string>? warn)
    {
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        warn?.Invoke(string.Create(CultureInfo.InvariantCulture, $"Stored graphics setting {key}={v} is out of range; using {fallback}."));
        return fallback;
    }

    private static int Choice(ISettingsStore store, string key, int fallback, int[] choices, Action<string>? warn)
    {
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, fallback);
        if (Array.IndexOf(choices, v) >= 0) return v;
        warn?.Invoke(string.Create(CultureInfo.InvariantCulture, $"Stored graphics setting {key}={v} is not one of {string.Join(", ", choices)}; using {fallback}."));
        return fallback;
    }

    private static void SetIfChanged(ISettingsStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
    }
}
