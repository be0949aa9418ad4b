/*
 * Checks the geometry that MeshBuilder produces, on small meshes that Build makes from a name. Two
 * theories walk over the triangles of each mesh: one compares the winding with the vertex normals,
 * the other with the direction away from the middle of the solid. Both are needed, since winding
 * and normals that are inverted together would pass the first alone. The facts then check sizes,
 * combined meshes and a path too short to make a strip.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Flat shapes stay out of this list because Solids_face_outwards needs an inside. In a flat
    /// sheet the offset from the centre lies in the sheet itself, so its dot product with the face
    /// is 0 and the check would fail.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "sphere", "wedge", "kerb" };

    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1.5f),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 3)),
        "plane" => MeshBuilder.Plane(10, 20),
        "road" => MeshBuilder.Strip([new(0, 0, 0), new(0, 0, 10), new(5, 0, 15)], 6f),
        "kerb" => MeshBuilder.Strip([new(0, 0, 0), new(0, 0, 10)], 0.5f, 0.2f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    [InlineData("plane")]
    [InlineData("road")]
    public void Triangles_are_valid_and_wound_along_their_normals(string kind)
    {
        var m = Build(kind);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Triangles.Length % 3);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var v = m.Vertices;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cross product follows the right-hand rule: edges (0,0,1) and (1,0,0) give
            // (0,1,0), a face looking up. Its length is twice the triangle's area, so a collapsed
            // triangle gives almost zero and has no direction to test.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-10f) continue; // sphere poles
            // Left unnormalised, as only the sign of the dot product counts.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind}: triangle {i / 3} faces against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_face_outwards(string kind)
    {
        var m = Build(kind);
        // The mean of the distinct corners lies inside each of these convex solids (the wedge's slope runs
        // through its bounds' centre, so that would not do).
        var corners = m.Vertices.Distinct().ToArray();
        // Distinct lets each position count once, however many vertices share it.
        var centre = corners.Aggregate(Vector3.Zero, (acc, p) => acc + p) / corners.Length;
        var v = m.Vertices;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = v[m.Triangles[i]]; var b = v[m.Triangles[i + 1]]; var c = v[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f) continue;
            // The second operand runs from the centre to the middle of the triangle.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Sizes_and_bounds_match_what_was_asked()
    {
        Assert.Equal(new Vector3(2, 1, 4), MeshBuilder.Box(new Vector3(2, 1, 4)).Bounds.Size);
        Assert.Equal(new Vector3(10, 0, 20), MeshBuilder.Plane(10, 20).Bounds.Size);
        var cyl = MeshBuilder.Cylinder(0.5f, 2f).Bounds;
        Assert.Equal(2f, cyl.Size.Y, 4);
        // A radius of 0.5 asks for a width of 1, held to two decimals where the height is held to
        // four.
        Assert.Equal(1f, cyl.Size.X, 2);
        var road = MeshBuilder.Strip([new(0, 0, 0), new(0, 0, 10)], 6f);
        Assert.Equal(new Vector3(6, 0, 10), road.Bounds.Size);
        Assert.All(road.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var kerb = MeshBuilder.Strip([new(0, 0, 0), new(0, 0, 10)], 0.5f, 0.2f).Bounds;
        Assert.Equal(0.2f, kerb.Max.Y, 4);
        Assert.Equal(0f, kerb.Min.Y, 4);
    }

    [Fact]
    public void Combine_places_parts_and_keeps_their_winding()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // A scale of -1 on one axis mirrors the box, which turns every triangle inside out unless
        // Combine reverses the index order.
        var m = MeshBuilder.Combine((box, Matrix4x4.CreateTranslation(5, 0, 0)), (box, Matrix4x4.CreateScale(-1, 1, 1)));
        Assert.Equal(box.TriangleCount * 2, m.TriangleCount);
        // The unit box reaches 0.5 from its origin, so moved by 5 it ends at 5.5.
        Assert.Equal(5.5f, m.Bounds.Max.X, 4);
        // The mirrored part still faces outwards.
        var v = m.Vertices;
        // Starts at the second part's indices. That box is centred on the origin, so a triangle's
        // middle is already its outward direction.
        for (int i = box.Triangles.Length; i < m.Triangles.Length; i += 3)
        {
            var a = v[m.Triangles[i]]; var b = v[m.Triangles[i + 1]]; var c = v[m.Triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3) > 0);
        }
    }

    [Fact]
    public void Degenerate_paths_give_an_empty_strip()
    {
        // A single point has no length to span; the result is an empty mesh and not an exception.
        Assert.Equal(0, MeshBuilder.Strip([new(1, 2, 3)], 2f).TriangleCount);
    }
}
