namespace Curbline.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    [SerializeField] private Mesh? mesh;
    [SerializeField] private Material[] materials = [];
    [SerializeField] private bool castShadows = true;
    [SerializeField] private bool receiveShadows = true;

    // Where the render world keeps this renderer: its slot in the enabled list (-1 when not enabled), its
    // group and slot there, and whether it waits to be grouped.
    internal int worldSlot = -1;
    internal RenderGroup? group;
    internal int groupSlot;
    internal bool awaitingGroup;

    public Mesh? Mesh { get => mesh; set => mesh = value; }

    /// <summary>The first material.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) { materials = []; return; }
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>All materials; the window draws the mesh with the first (the others are kept for the game's
    /// own use, as this engine's meshes have one part).</summary>
    public Material[] Materials { get => materials; set => materials = value ?? []; }

    public bool CastShadows { get => castShadows; set => castShadows = value; }
    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (mesh is null) return new Bounds(Transform.Position, default);
            var b = mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = b.Min;
            var max = b.Max;
            var first = true;
            var result = default(Bounds);
            for (int i = 0; i < 8; i++)
            {
                var p = new System.Numerics.Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var w = System.Numerics.Vector3.Transform(p, m);
                if (first) { result = new Bounds(w, default); first = false; }
                else result.Encapsulate(w);
            }
            return result;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).AddRenderer(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).RemoveRenderer(this);
    protected internal override void OnDestroy() => RenderWorld.Of(Runtime).RemoveRenderer(this);
}
