namespace Curbline.Platform;

/// <summary>What the window draws, per runtime: the enabled renderers, cameras, lights and labels,
/// kept up to date by the components' enable and disable steps, plus the render and quality settings.</summary>
public sealed class RenderWorld : IRuntimeSystem
{
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<TextMesh> labels = new();
    private int quality = 1;
    private GraphicsSettings graphics = GraphicsSettings.For(GraphicsPreset.High);
    // What quality level 1 turns shadows back on to: the last choice that had them.
    private ShadowQuality shadowsWhenOn = ShadowQuality.Soft;

    public static RenderWorld Of(GameRuntime runtime) => runtime.GetSystem(static _ => new RenderWorld());

    internal static RenderWorld Current => Of(GameRuntime.Current);

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<TextMesh> Labels => labels;

    /// <summary>Enabled cameras, lowest depth (drawn first) first.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    public Color AmbientLight { get; set; } = new(0.4f, 0.42f, 0.48f);
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public float FogDensity { get; set; }

    /// <summary>Bumped whenever a renderer is added or removed, so the window regroups only then.</summary>
    public int RenderersVersion { get; private set; }

    /// <summary>0 = no shadows, 1 = shadows; kept in step with <see cref="Graphics"/>' shadows.</summary>
    public int QualityLevel
    {
        get => quality;
        set
        {
            quality = Math.Clamp(value, 0, QualitySettings.Names.Length - 1);
            if (quality == 0 && graphics.Shadows != ShadowQuality.Off)
            {
                shadowsWhenOn = graphics.Shadows;
                graphics = graphics.WithShadows(ShadowQuality.Off);
            }
            else if (quality == 1 && graphics.Shadows == ShadowQuality.Off)
                graphics = graphics.WithShadows(shadowsWhenOn);
        }
    }

    /// <summary>The graphics choices the window draws with; shadows off sets quality level 0, on sets 1.</summary>
    public GraphicsSettings Graphics
    {
        get => graphics;
        set
        {
            graphics = value ?? GraphicsSettings.For(GraphicsPreset.High);
            quality = graphics.Shadows == ShadowQuality.Off ? 0 : 1;
            if (quality == 1) shadowsWhenOn = graphics.Shadows;
        }
    }

    /// <summary>Multisampling of the open window (0 or 4): fixed when the window opens, so a changed
    /// anti-aliasing choice shows from the next start.</summary>
    public int WindowAntialiasing { get; set; }

    /// <summary>A window size or fullscreen change asked for by the game (the settings screen); the window host
    /// applies it at the start of the next frame and clears it.</summary>
    public WindowRequest? PendingWindow { get; set; }

    internal void AddRenderer(MeshRenderer r)
    {
        if (renderers.Contains(r)) return;
        renderers.Add(r);
        RenderersVersion++;
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (renderers.Remove(r)) RenderersVersion++;
    }

    internal void SortCameras()
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>A window change: the windowed size (0 = keep) and fullscreen on or off.</summary>
public readonly record struct WindowRequest(int Width, int Height, bool Fullscreen);

/// <summary>Scene-wide lighting of the ambient runtime.</summary>
public static class RenderSettings
{
    public static Color AmbientLight
    {
        get => RenderWorld.Current.AmbientLight;
        set => RenderWorld.Current.AmbientLight = value;
    }

    public static Color FogColor
    {
        get => RenderWorld.Current.FogColor;
        set => RenderWorld.Current.FogColor = value;
    }

    /// <summary>Exponential fog density; 0 is no fog.</summary>
    public static float FogDensity
    {
        get => RenderWorld.Current.FogDensity;
        set => RenderWorld.Current.FogDensity = Math.Max(0f, value);
    }
}

/// <summary>Quality levels: 0 draws no shadows, 1 draws shadows from the directional light.</summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["Fast", "Good"];

    public static int GetQualityLevel() => RenderWorld.Current.QualityLevel;

    /// <summary>Sets the level; values outside 0..1 are clamped.</summary>
    public static void SetQualityLevel(int level) => RenderWorld.Current.QualityLevel = level;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        _ = applyExpensiveChanges;
        SetQualityLevel(level);
    }
}
