namespace Curbline.Platform;

/// <summary>What the window draws, per runtime: the enabled renderers, cameras, lights and labels,
/// kept up to date by the components' enable and disable steps, plus the render and quality settings.</summary>
public sealed class RenderWorld : IRuntimeSystem
{
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<TextMesh> labels = new();
    private readonly List<RenderGroup> groups = new();
    private readonly Dictionary<(Mesh, Material), RenderGroup> groupIndex = new();
    // Renderers enabled since the last grouping, and those still lacking a mesh or material.
    private readonly List<MeshRenderer> awaiting = new();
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

    /// <summary>The enabled renderers by mesh and material, brought up to date: a renderer enabled or
    /// disabled joins or leaves its own group only, so the others keep their lists.</summary>
    internal IReadOnlyList<RenderGroup> Groups
    {
        get
        {
            GroupAwaiting();
            return groups;
        }
    }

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
        if (r.worldSlot >= 0) return;
        r.worldSlot = renderers.Count;
        renderers.Add(r);
        Await(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        int slot = r.worldSlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        var last = renderers[^1];
        renderers[slot] = last;
        last.worldSlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        r.worldSlot = -1;
        Leave(r);
    }

    /// <summary>Reads this frame's poses into the groups, first moving any renderer whose mesh or material
    /// changed to the group it now belongs to.</summary>
    internal void ReadPoses()
    {
        GroupAwaiting();
        List<MeshRenderer>? moved = null;
        foreach (var g in groups)
        {
            g.Count = 0;
            if (g.Renderers.Count > g.Items.Length) Array.Resize(ref g.Items, Math.Max(g.Renderers.Count, g.Items.Length * 2));
            var local = g.Mesh.Bounds;
            float radius = local.Extents.Length();
            foreach (var r in g.Renderers)
            {
                if (!ReferenceEquals(r.Mesh, g.Mesh) || !ReferenceEquals(r.Material, g.Material))
                {
                    (moved ??= new()).Add(r);
                    continue;
                }
                if (!r.IsActiveAndEnabled) continue;
                var wm = r.Transform.LocalToWorldMatrix;
                ref var item = ref g.Items[g.Count++];
                item.World = wm;
                item.Centre = System.Numerics.Vector3.Transform(local.Center, wm);
                item.Radius = radius * MaxScale(wm);
                item.Layer = r.GameObject.Layer;
                item.CastShadows = r.CastShadows;
            }
        }
        if (moved is null) return;
        foreach (var r in moved)
        {
            Leave(r);
            Await(r);
        }
        ReadPoses();
    }

    private static float MaxScale(System.Numerics.Matrix4x4 m)
    {
        float a = new System.Numerics.Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float b = new System.Numerics.Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float c = new System.Numerics.Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(a, Math.Max(b, c)));
    }

    private void Await(MeshRenderer r)
    {
        if (r.awaitingGroup) return;
        r.awaitingGroup = true;
        awaiting.Add(r);
    }

    /// <summary>Groups the renderers enabled since last time. Grouping waits for the first draw so that a
    /// renderer given its mesh just after being enabled joins the right group.</summary>
    private void GroupAwaiting()
    {
        int keep = 0;
        for (int i = 0; i < awaiting.Count; i++)
        {
            var r = awaiting[i];
            if (r.worldSlot < 0) { r.awaitingGroup = false; continue; }
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh is null || mat is null) { awaiting[keep++] = r; continue; }
            r.awaitingGroup = false;
            if (r.group is { } had && ReferenceEquals(had.Mesh, mesh) && ReferenceEquals(had.Material, mat)) continue;
            Leave(r);
            if (!groupIndex.TryGetValue((mesh, mat), out var g))
            {
                g = new RenderGroup(mesh, mat) { Slot = groups.Count };
                groupIndex[(mesh, mat)] = g;
                groups.Add(g);
            }
            r.group = g;
            r.groupSlot = g.Renderers.Count;
            g.Renderers.Add(r);
            g.Version++;
        }
        awaiting.RemoveRange(keep, awaiting.Count - keep);
    }

    /// <summary>Takes a renderer out of its group; a group left empty is forgotten (its mesh may be gone).</summary>
    private void Leave(MeshRenderer r)
    {
        var g = r.group;
        if (g is null) return;
        r.group = null;
        var list = g.Renderers;
        var last = list[^1];
        list[r.groupSlot] = last;
        last.groupSlot = r.groupSlot;
        list.RemoveAt(list.Count - 1);
        g.Version++;
        if (list.Count > 0) return;
        groupIndex.Remove((g.Mesh, g.Material));
        var lastGroup = groups[^1];
        groups[g.Slot] = lastGroup;
        lastGroup.Slot = g.Slot;
        groups.RemoveAt(groups.Count - 1);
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
