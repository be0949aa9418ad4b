using System.Numerics;

namespace Curbline.Platform;

/// <summary>Meshes built in code, centred on the origin unless said otherwise. Every triangle is wound so
/// that Cross(b - a, c - a) points out of the solid; each face has its own vertices (flat normals) except
/// on the round surfaces.</summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size / 2;
        // +X, -X, +Y, -Y, +Z, -Z faces, each as four corners around its normal.
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX);
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX);
        b.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY);
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY);
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ);
        b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ);
        return b.Build("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright cylinder (axis Y) with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height / 2;
        int ring = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = (float)i / segments;
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = ring + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            var outward = b.NormalAt(a0) + b.NormalAt(b0);
            b.Triangle(a0, a1, b1, outward);
            b.Triangle(a0, b1, b0, outward);
        }
        Cap(b, radius, hy, segments, Vector3.UnitY);
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    private static void Cap(Builder b, float radius, float y, int segments, Vector3 normal)
    {
        int center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            b.Vertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f - c * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(center, first + i, first + i + 1, normal);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                var outward = b.NormalAt(a) + b.NormalAt(c + 1);
                if (r != 0) b.Triangle(a, c, a + 1, outward);
                if (r != rings - 1) b.Triangle(a + 1, c, c + 1, outward);
            }
        return b.Build("Sphere");
    }

    /// <summary>A flat rectangle on the XZ plane facing up (+Y). Texture coordinates repeat once per
    /// <paramref name="uvTile"/> metres (0 = stretch once over the plane).</summary>
    public static Mesh Plane(float width, float depth, float uvTile = 0f)
    {
        var b = new Builder();
        float hx = width / 2, hz = depth / 2;
        float u = uvTile > 0 ? width / uvTile : 1f, v = uvTile > 0 ? depth / uvTile : 1f;
        b.Quad(new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), Vector3.UnitY,
            new(0, v), new(0, 0), new(u, 0), new(u, v));
        return b.Build("Plane");
    }

    /// <summary>A ramp inside the box of <paramref name="size"/>: its floor is the box's bottom, and its slope
    /// rises from the bottom front edge (-Z) to the top back edge (+Z), where a vertical wall closes it.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var b = new Builder();
        var h = size / 2;
        var fl = new Vector3(-h.X, -h.Y, -h.Z); var fr = new Vector3(h.X, -h.Y, -h.Z);
        var bl = new Vector3(-h.X, -h.Y, h.Z); var br = new Vector3(h.X, -h.Y, h.Z);
        var tl = new Vector3(-h.X, h.Y, h.Z); var tr = new Vector3(h.X, h.Y, h.Z);
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        b.Quad(fl, tl, tr, fr, slopeN);
        b.Quad(bl, fl, fr, br, -Vector3.UnitY);
        b.Quad(br, tr, tl, bl, Vector3.UnitZ);
        b.Tri(fl, bl, tl, -Vector3.UnitX);
        b.Tri(fr, tr, br, Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>A band of <paramref name="width"/> following <paramref name="path"/> (roads, kerbs), its top
    /// surface at the path's height plus <paramref name="thickness"/>; a thickness above 0 adds side walls
    /// and end caps down to the path's height. U runs across (0..1), V along in units of the width.</summary>
    public static Mesh Strip(IReadOnlyList<Vector3> path, float width, float thickness = 0f)
    {
        var b = new Builder();
        if (path is null || path.Count < 2) return b.Build("Strip");
        int n = path.Count;
        var left = new Vector3[n];
        var right = new Vector3[n];
        var vs = new float[n];
        float hw = width / 2;
        for (int i = 0; i < n; i++)
        {
            var prev = path[Math.Max(0, i - 1)];
            var next = path[Math.Min(n - 1, i + 1)];
            var t = next - prev;
            t.Y = 0;
            if (t.LengthSquared() < 1e-12f) t = Vector3.UnitZ;
            t = Vector3.Normalize(t);
            var side = Vector3.Cross(Vector3.UnitY, t); // to the right of travel
            // Keep the band's width at corners by stretching the mitre (bounded for very sharp turns).
            float scale = 1f;
            if (i > 0 && i < n - 1)
            {
                var t0 = path[i] - prev; t0.Y = 0;
                if (t0.LengthSquared() > 1e-12f)
                {
                    var s0 = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(t0));
                    float cos = Vector3.Dot(s0, side);
                    scale = 1f / Math.Max(0.3f, cos);
                }
            }
            var up = new Vector3(0, thickness, 0);
            left[i] = path[i] - side * hw * scale + up;
            right[i] = path[i] + side * hw * scale + up;
            vs[i] = i == 0 ? 0 : vs[i - 1] + Vector3.Distance(path[i], path[i - 1]) / Math.Max(0.01f, width);
        }
        for (int i = 0; i < n - 1; i++)
        {
            b.Quad(left[i], left[i + 1], right[i + 1], right[i], Vector3.UnitY,
                new(0, vs[i]), new(0, vs[i + 1]), new(1, vs[i + 1]), new(1, vs[i]), faceNormalFromGeometry: true);
        }
        if (thickness > 0)
        {
            var down = new Vector3(0, -thickness, 0);
            for (int i = 0; i < n - 1; i++)
            {
                var outR = Vector3.Cross(Vector3.UnitY, right[i + 1] - right[i]);
                b.Quad(right[i], right[i + 1], right[i + 1] + down, right[i] + down, outR);
                var outL = -Vector3.Cross(Vector3.UnitY, left[i + 1] - left[i]);
                b.Quad(left[i], left[i] + down, left[i + 1] + down, left[i + 1], outL);
            }
            var back = path[0] - path[1]; back.Y = 0;
            b.Quad(left[0], right[0], right[0] + down, left[0] + down, back);
            var front = path[n - 1] - path[n - 2]; front.Y = 0;
            b.Quad(left[n - 1], left[n - 1] + down, right[n - 1] + down, right[n - 1], front);
        }
        return b.Build("Strip");
    }

    /// <summary>One mesh from several, each placed by its matrix (object to combined space).</summary>
    public static Mesh Combine(params (Mesh Mesh, Matrix4x4 Transform)[] parts) =>
        Combine(parts.Select(p => (p.Mesh, p.Transform, Color.White)).ToArray(), colored: false);

    /// <summary>One mesh from parts of different colours, each part's colour on its vertices.</summary>
    public static Mesh Combine(params (Mesh Mesh, Matrix4x4 Transform, Color Color)[] parts) => Combine(parts, colored: true);

    private static Mesh Combine((Mesh Mesh, Matrix4x4 Transform, Color Color)[] parts, bool colored)
    {
        var b = new Builder();
        var colors = colored ? new List<Color>() : null;
        foreach (var (mesh, m, color) in parts)
        {
            if (mesh is null) continue;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool flip = m.GetDeterminant() < 0;
            int start = b.Count;
            var v = mesh.Vertices; var nn = mesh.Normals; var uv = mesh.Uvs;
            for (int i = 0; i < v.Length; i++)
            {
                var normal = i < nn.Length ? Vector3.TransformNormal(nn[i], normalMatrix) : Vector3.UnitY;
                if (normal.LengthSquared() > 1e-20f) normal = Vector3.Normalize(normal);
                b.Vertex(Vector3.Transform(v[i], m), normal, i < uv.Length ? uv[i] : Vector2.Zero);
                colors?.Add(i < mesh.Colors.Length ? mesh.Colors[i] * color : color);
            }
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (flip) b.RawTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
                else b.RawTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
            }
        }
        var combined = b.Build("Combined");
        if (colors is not null) combined.Colors = colors.ToArray();
        return combined;
    }

    /// <summary>One mesh from several in the same space.</summary>
    public static Mesh Combine(IEnumerable<Mesh> meshes) => Combine(meshes.Select(m => (m, Matrix4x4.Identity)).ToArray());

    /// <summary>Moves every vertex of a mesh copy by <paramref name="transform"/>.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform) => Combine((mesh, transform));

    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public int Count => v.Count;

        public Vector3 NormalAt(int i) => n[i];

        public int Vertex(Vector3 p, Vector3 normal, Vector2 texcoord)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texcoord);
            return v.Count - 1;
        }

        /// <summary>Adds a triangle, ordering its corners so that it faces <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public void RawTriangle(int a, int b, int c)
        {
            t.Add(a); t.Add(b); t.Add(c);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var nn = Vector3.Normalize(outward);
            int i = Vertex(a, nn, new(0, 1));
            Vertex(b, nn, new(1, 1));
            Vertex(c, nn, new(1, 0));
            Triangle(i, i + 1, i + 2, outward);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
            Vector2? uvA = null, Vector2? uvB = null, Vector2? uvC = null, Vector2? uvD = null, bool faceNormalFromGeometry = false)
        {
            var nn = outward.LengthSquared() > 1e-20f ? Vector3.Normalize(outward) : Vector3.UnitY;
            if (faceNormalFromGeometry)
            {
                var g = Vector3.Cross(b - a, c - a);
                if (g.LengthSquared() > 1e-20f)
                {
                    g = Vector3.Normalize(g);
                    nn = Vector3.Dot(g, outward) < 0 ? -g : g;
                }
            }
            int i = Vertex(a, nn, uvA ?? new(0, 1));
            Vertex(b, nn, uvB ?? new(0, 0));
            Vertex(c, nn, uvC ?? new(1, 0));
            Vertex(d, nn, uvD ?? new(1, 1));
            Triangle(i, i + 1, i + 2, nn);
            Triangle(i, i + 2, i + 3, nn);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = v.ToArray(),
                Normals = n.ToArray(),
                Uvs = uv.ToArray(),
                Triangles = t.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
