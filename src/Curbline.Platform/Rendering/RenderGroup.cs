using System.Numerics;

namespace Curbline.Platform;

/// <summary>The enabled renderers of one mesh and material, drawn with that state set once, and this
/// frame's poses of them (filled by <see cref="RenderWorld.ReadPoses"/>).</summary>
internal sealed class RenderGroup(Mesh mesh, Material material)
{
    public readonly Mesh Mesh = mesh;
    public readonly Material Material = material;
    public readonly List<MeshRenderer> Renderers = new();

    /// <summary>Bumped whenever a renderer joins or leaves this group.</summary>
    public int Version { get; internal set; }

    public RenderItem[] Items = new RenderItem[4];

    /// <summary>How many of <see cref="Items"/> this frame has: the group's active renderers.</summary>
    public int Count;

    // Where this group sits in the world's list, so that an emptied group leaves it at once.
    internal int Slot;
}

/// <summary>One renderer's pose this frame, and whether the camera being drawn sees it.</summary>
internal struct RenderItem
{
    public Matrix4x4 World;
    public Vector3 Centre;
    public float Radius;
    public int Layer;
    public bool CastShadows;
    public bool Visible;
}
