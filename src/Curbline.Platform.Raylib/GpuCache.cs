/*
 * Keeps raylib's GPU meshes and textures in step with the game's own objects. A lookup by object
 * identity compares the stored version with the object's current one: a match returns the cached
 * handle, a mismatch replaces or updates the GPU copy. Meshes go through Upload, which builds
 * vertex arrays, and textures through Pixels, which builds a byte array. These calls need an open
 * window, and Dispose must run before that window closes, as RaylibHost does.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Curbline.Platform.Raylib;

/// <summary>GPU copies of meshes and textures: each uploaded once, and again only when its version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents get separate uploads. An entry stays
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<Mesh, (RlMesh Gpu, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (RlTexture Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => meshes.Count;

    /// <summary>The uploaded mesh, or null for an empty one.</summary>
    public RlMesh? Mesh(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu.VertexCount > 0 ? e.Gpu : null;
            // An empty mesh is cached as a default value with no GPU buffers, so there is nothing
            // to unload. Caching it also spares a new Upload call until its version changes.
            if (e.Gpu.VertexCount > 0) RL.UnloadMesh(e.Gpu);
        }
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu.VertexCount > 0 ? gpu : null;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var t = mesh.Triangles;
        var c = mesh.Colors;
        if (v.Length == 0 || t.Length < 3) return default;
        // Indices are 16-bit in raylib: larger meshes are drawn unindexed.
        bool indexed = v.Length <= ushort.MaxValue;
        // Unindexed, each triangle corner becomes its own vertex; the integer division drops an
        // incomplete last triangle, so 8 indices give 6 corners.
        int count = indexed ? v.Length : t.Length / 3 * 3;
        var m = new RlMesh(count, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        // Every mesh has colours (white when it has none of its own): a shader attribute with no array behind
        // it reads whatever value the context last left, not white.
        m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<Raylib_cs.Color>();
        if (indexed)
        {
            for (int i = 0; i < v.Length; i++)
            {
                pv[i] = v[i];
                // Normals, UVs and colours may be shorter than the vertex array; the missing
                // entries get an up normal, a zero UV and white.
                pn[i] = i < n.Length ? n[i] : Vector3.UnitY;
                pt[i] = i < uv.Length ? uv[i] : Vector2.Zero;
                pc[i] = Rgba(i < c.Length ? c[i] : Color.White);
            }
            m.AllocIndices();
            var pi = m.IndicesAs<ushort>();
            // Clamping keeps a bad index inside the vertex array: with 10 vertices, 12 becomes 9
            // and -1 becomes 0.
            for (int i = 0; i < t.Length / 3 * 3; i++) pi[i] = (ushort)Math.Clamp(t[i], 0, v.Length - 1);
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                // Attributes are read at k, the source vertex, and written at i, the corner, so a
                // shared vertex is copied once per use.
                int k = Math.Clamp(t[i], 0, v.Length - 1);
                pv[i] = v[k];
                pn[i] = k < n.Length ? n[k] : Vector3.UnitY;
                pt[i] = k < uv.Length ? uv[k] : Vector2.Zero;
                pc[i] = Rgba(k < c.Length ? c[k] : Color.White);
            }
        }
        // Needs the filled arrays, and writes the GPU buffer ids into m, so it has to come before
        // the return.
        RL.UploadMesh(ref m, false);
        return m;
    }

    private static Raylib_cs.Color Rgba(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public RlTexture Texture(Texture2D tex)
    {
        if (textures.TryGetValue(tex, out var e))
        {
            if (e.Version == tex.Version) return e.Gpu;
            // With an unchanged size the pixels are replaced in place and the handle stays the
            // same; another size needs a new texture.
            if (e.Gpu.Width == tex.Width && e.Gpu.Height == tex.Height)
            {
                RL.UpdateTexture(e.Gpu, Pixels(tex));
                textures[tex] = (e.Gpu, tex.Version);
                return e.Gpu;
            }
            RL.UnloadTexture(e.Gpu);
        }
        var image = RL.GenImageColor(tex.Width, tex.Height, new Raylib_cs.Color(255, 255, 255, 255));
        var bytes = Pixels(tex);
        // The generated image only provides an RGBA buffer of Width * Height * 4 bytes, so the
        // pixel array must hold exactly Width * Height entries.
        Marshal.Copy(bytes, 0, (nint)image.Data, bytes.Length);
        var gpu = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureWrap(gpu, tex.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        RL.SetTextureFilter(gpu, tex.PointFilter ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        textures[tex] = (gpu, tex.Version);
        return gpu;
    }

    private static byte[] Pixels(Texture2D tex)
    {
        var px = tex.Pixels;
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            // Four bytes per pixel in R, G, B, A order: pixel 2 fills bytes 8 to 11.
            bytes[i * 4] = px[i].R8;
            bytes[i * 4 + 1] = px[i].G8;
            bytes[i * 4 + 2] = px[i].B8;
            bytes[i * 4 + 3] = px[i].A8;
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in meshes.Values)
            if (gpu.VertexCount > 0) RL.UnloadMesh(gpu);
        foreach (var (gpu, _) in textures.Values) RL.UnloadTexture(gpu);
        meshes.Clear();
        textures.Clear();
    }
}
