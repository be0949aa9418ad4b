using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Collects many small static shapes and emits them as combined meshes, one per material (plain colours
/// share theirs) and square cell of the ground (split so no mesh passes 60000 vertices), so that the window skips whole cells out of
/// view or past the draw distance; solid shapes also get their own box colliders. Keeps the city to a few
/// hundred objects instead of thousands.</summary>
internal sealed class Batch
{
    private const int MaxVertices = 60000;

    /// <summary>Side of a culling cell, metres: a few blocks, so a view holds a handful of them.</summary>
    public const float CellSize = 64f;
    private readonly Dictionary<Material, List<(Mesh Mesh, Matrix4x4 Transform)>> parts = new(ReferenceEqualityComparer.Instance);
    private readonly Transform colliderParent;

    public Batch(Transform colliderParent) => this.colliderParent = colliderParent;

    public void Add(Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var m = yaw == 0f
            ? Matrix4x4.CreateTranslation(position)
            : Matrix4x4.CreateFromQuaternion(Vec.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(position);
        Add(mesh, material, m);
    }

    public void Add(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (!parts.TryGetValue(material, out var list)) parts[material] = list = new();
        list.Add((mesh, transform));
    }

    /// <summary>A box centred at <paramref name="centre"/>; solid ones get a collider object named <paramref name="name"/>.</summary>
    public void Box(string name, Vector3 centre, Vector3 size, Material material, bool solid = true, float yaw = 0f, string? tag = null)
    {
        Add(Shapes.BoxMesh(size), material, centre, yaw);
        if (!solid) return;
        var c = Shapes.Collider(colliderParent, name, centre, size, yaw);
        if (tag is not null) c.Tag = tag;
    }

    public void BoxMinMax(string name, Vector3 min, Vector3 max, Material material, bool solid = true) =>
        Box(name, (min + max) * 0.5f, Vector3.Abs(max - min), material, solid);

    /// <summary>A flat marking on the ground.</summary>
    public void Decal(Vector3 centre, Vector2 size, Material material, float yaw = 0f, float lift = 0.015f) =>
        Add(Shapes.BoxMesh(new Vector3(size.X, 0.01f, size.Y)), material, centre + new Vector3(0, lift, 0), yaw);

    /// <summary>An upright cylinder standing on <paramref name="foot"/>; solid ones get a capsule collider.</summary>
    public void Post(string name, Vector3 foot, float radius, float height, Material material, bool solid = true, int segments = 10)
    {
        var centre = foot + new Vector3(0, height / 2, 0);
        Add(Shapes.CylinderMesh(radius, height, segments), material, centre);
        if (!solid) return;
        var go = Shapes.Empty(colliderParent, name, centre);
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = 1;
    }

    public void Sphere(Vector3 centre, float radius, Material material, int segments = 10) =>
        Add(Shapes.SphereMesh(radius, segments), material, centre);

    /// <summary>Writes the combined meshes as children of <paramref name="parent"/>, telling
    /// <paramref name="progress"/> the fraction of materials done. Shapes of plain opaque colours (no texture,
    /// glow or see-through) in one cell share meshes, their colours on the vertices: one draw for a cell's
    /// buildings, kerbs and markings instead of one per colour. What a material's shapes in a cell are as a
    /// whole (all thin, all flat) keeps them apart there, as it decides the layer and the shadows.</summary>
    public void Emit(Transform parent, string name, Action<float>? progress = null)
    {
        var plain = new Dictionary<((int, int) Cell, bool Thin, bool Flat), List<(Mesh Mesh, Matrix4x4 Transform, Color Color)>>();
        var plainOrder = new List<((int, int) Cell, bool Thin, bool Flat)>();
        int done = 0;
        foreach (var (material, list) in parts)
        {
            progress?.Invoke(done++ / (float)parts.Count);
            // A shape belongs to the cell its origin lies in; cells keep the order shapes were added in.
            var cells = new Dictionary<(int, int), List<(Mesh Mesh, Matrix4x4 Transform)>>();
            var order = new List<(int, int)>();
            foreach (var p in list)
            {
                var key = ((int)MathF.Floor(p.Transform.M41 / CellSize), (int)MathF.Floor(p.Transform.M43 / CellSize));
                if (!cells.TryGetValue(key, out var cell))
                {
                    cells[key] = cell = new();
                    order.Add(key);
                }
                cell.Add(p);
            }
            foreach (var key in order)
            {
                var cell = cells[key];
                if (IsPlain(material))
                {
                    var kind = (key, cell.TrueForAll(p => Thin(p.Mesh, p.Transform)), cell.TrueForAll(p => Flat(p.Mesh, p.Transform)));
                    if (!plain.TryGetValue(kind, out var shared))
                    {
                        plain[kind] = shared = new();
                        plainOrder.Add(kind);
                    }
                    foreach (var p in cell) shared.Add((p.Mesh, p.Transform, material.Color));
                    continue;
                }
                EmitChunks(parent, $"{name} {material.Name} {key.Item1},{key.Item2}", material, cell.ConvertAll(p => (p.Mesh, p.Transform, Color.White)), colored: false);
            }
        }
        foreach (var kind in plainOrder)
        {
            string what = (kind.Thin ? "thin " : "") + (kind.Flat ? "flat " : "");
            EmitChunks(parent, $"{name} {what}colours {kind.Cell.Item1},{kind.Cell.Item2}", PlainColours, plain[kind], colored: true);
        }
        parts.Clear();
    }

    /// <summary>The material of shared meshes: white, their colours on the vertices.</summary>
    public static readonly Material PlainColours = new(Color.White, name: "Plain colours");

    /// <summary>A colour alone decides the look: it may go on the vertices of a shared mesh.</summary>
    private static bool IsPlain(Material m) =>
        m.MainTexture is null && !m.Unlit && m.Color.A >= 0.999f && m.Emission.R <= 0f && m.Emission.G <= 0f && m.Emission.B <= 0f;

    /// <summary>Meshes of at most <see cref="MaxVertices"/> each, in the order of the parts.</summary>
    private static void EmitChunks(Transform parent, string name, Material material, List<(Mesh Mesh, Matrix4x4 Transform, Color Color)> parts, bool colored)
    {
        int chunk = 0, count = 0;
        var current = new List<(Mesh Mesh, Matrix4x4 Transform, Color Color)>();
        foreach (var p in parts)
        {
            if (count + p.Mesh.VertexCount > MaxVertices && current.Count > 0)
            {
                Flush(parent, $"{name} {chunk++}", material, current, colored);
                current.Clear();
                count = 0;
            }
            current.Add(p);
            count += p.Mesh.VertexCount;
        }
        if (current.Count > 0) Flush(parent, $"{name} {chunk}", material, current, colored);
    }

    private static void Flush(Transform parent, string name, Material material, List<(Mesh Mesh, Matrix4x4 Transform, Color Color)> list, bool colored)
    {
        var mesh = colored ? MeshBuilder.Combine(list.ToArray()) : MeshBuilder.Combine(list.ConvertAll(p => (p.Mesh, p.Transform)).ToArray());
        DropHiddenFaces(mesh);
        var go = Shapes.Visual(parent, name, mesh, material, Vector3.Zero);
        if (list.TrueForAll(p => Thin(p.Mesh, p.Transform))) go.Layer = CityLayers.Detail;
        // Markings and low kerbs lying on the ground would only shade themselves: drawing them into the shadow
        // map costs a software renderer a lot of pixels for no shadow anyone sees.
        if (list.TrueForAll(p => Flat(p.Mesh, p.Transform)) && go.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
    }

    /// <summary>Takes out faces nobody sees: undersides lying on the ground and the rims of markings a centimetre
    /// thick. Every vertex costs a software renderer on the thread that runs the game, and in a marking only the
    /// top counts.</summary>
    internal static void DropHiddenFaces(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len > 1e-12f)
            {
                n /= len;
                float lo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), hi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                if (n.Y < -0.9f && hi <= GroundContact) continue;
                if (MathF.Abs(n.Y) < 0.1f && hi - lo <= RimHeight) continue;
            }
            kept.Add(t[i]); kept.Add(t[i + 1]); kept.Add(t[i + 2]);
        }
        if (kept.Count == t.Length) return;
        // Keep only the vertices still used, in their order.
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var used = new List<int>();
        foreach (int k in kept)
            if (map[k] < 0) { map[k] = used.Count; used.Add(k); }
        for (int i = 0; i < kept.Count; i++) kept[i] = map[kept[i]];
        var n0 = mesh.Normals; var uv = mesh.Uvs; var col = mesh.Colors;
        mesh.Vertices = used.ConvertAll(k => v[k]).ToArray();
        if (n0.Length == v.Length) mesh.Normals = used.ConvertAll(k => n0[k]).ToArray();
        if (uv.Length == v.Length) mesh.Uvs = used.ConvertAll(k => uv[k]).ToArray();
        if (col.Length == v.Length) mesh.Colors = used.ConvertAll(k => col[k]).ToArray();
        mesh.Triangles = kept.ToArray();
        mesh.RecalculateBounds();
    }

    /// <summary>Undersides no higher than this lie on the ground (roads and markings stand a few centimetres up).</summary>
    private const float GroundContact = 0.06f;

    /// <summary>Upright faces no taller than this are the rims of markings.</summary>
    private const float RimHeight = 0.012f;

    /// <summary>No taller than <see cref="FlatHeight"/>.</summary>
    private static bool Flat(Mesh mesh, Matrix4x4 m)
    {
        var e = mesh.Bounds.Extents;
        return 2 * (MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z) <= FlatHeight;
    }

    /// <summary>Shapes this low cast no shadow worth drawing.</summary>
    public const float FlatHeight = 0.25f;

    /// <summary>Narrower than <see cref="DetailWidth"/> seen from above, one way or the other.</summary>
    private static bool Thin(Mesh mesh, Matrix4x4 m)
    {
        var e = mesh.Bounds.Extents;
        float x = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        float z = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return 2 * MathF.Min(x, z) < DetailWidth;
    }

    /// <summary>Shapes narrower than this from above (posts, lines, fences) go on the detail layer, which the
    /// top-down maps leave out: there they would be under a pixel wide.</summary>
    public const float DetailWidth = 0.8f;
}
