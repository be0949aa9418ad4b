using System.Numerics;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Kit;

/// <summary>Merged city shapes: a cell of shapes all too thin to see from above goes on the detail layer the
/// maps leave out; a cell with anything wider stays on the default layer, so the maps keep it. A cell of shapes
/// lying flat on the ground casts no shadow; one with anything standing up does. Plain colours of a cell share one
/// mesh, each shape's colour on its vertices; a textured, glowing or see-through material keeps its own. Faces nobody
/// sees are left out: undersides on the ground, the rims of markings.</summary>
public sealed class BatchTests
{
    public static TheoryData<string, int> Cells => new()
    {
        { "post", CityLayers.Detail },
        { "kerb line", CityLayers.Detail },
        { "fence", CityLayers.Detail },
        { "house", CityLayers.Default },
        { "post and house", CityLayers.Default },
        { "fence across the grid", CityLayers.Default },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Thin_cells_go_on_the_detail_layer(string shapes, int layer)
    {
        using var t = new TestRuntime();
        var parent = new GameObject("City");
        var batch = new Batch(parent.Transform);
        var paint = new Material(Color.White);
        var at = new Vector3(10, 0, 10);
        if (shapes.Contains("post")) batch.Post("Post", at, 0.1f, 4f, paint, solid: false);
        if (shapes == "kerb line") batch.Decal(at, new Vector2(0.15f, 30f), paint);
        if (shapes == "fence") batch.Box("Fence", at, new Vector3(20f, 1.2f, 0.1f), paint, solid: false);
        if (shapes.Contains("house")) batch.Box("House", at + new Vector3(5, 0, 5), new Vector3(8, 6, 8), paint, solid: false);
        // Turned half-way between the axes its box from above is wide: kept, to be sure.
        if (shapes == "fence across the grid") batch.Box("Fence", at, new Vector3(20f, 1.2f, 0.1f), paint, solid: false, yaw: 45f);
        batch.Emit(parent.Transform, "City");
        var merged = parent.GetComponentsInChildren<MeshRenderer>(true).Single();
        Assert.Equal(layer, merged.GameObject.Layer);
    }

    public static TheoryData<string, bool> Casters => new()
    {
        { "marking", false },
        { "kerb", false },
        { "post", true },
        { "marking and house", true },
        { "marking stood on end", true },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void Only_cells_with_something_standing_up_cast_shadows(string shapes, bool casts)
    {
        using var t = new TestRuntime();
        var parent = new GameObject("City");
        var batch = new Batch(parent.Transform);
        var paint = new Material(Color.White);
        var at = new Vector3(10, 0, 10);
        if (shapes.StartsWith("marking", StringComparison.Ordinal) && shapes != "marking stood on end") batch.Decal(at, new Vector2(3f, 3f), paint);
        if (shapes == "kerb") batch.Box("Kerb", at, new Vector3(0.3f, 0.15f, 12f), paint, solid: false);
        if (shapes == "post") batch.Post("Post", at, 0.1f, 4f, paint, solid: false);
        if (shapes.Contains("house")) batch.Box("House", at + new Vector3(5, 0, 5), new Vector3(8, 6, 8), paint, solid: false);
        if (shapes == "marking stood on end")
            batch.Add(Shapes.BoxMesh(new Vector3(3f, 0.01f, 3f)), paint, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at));
        batch.Emit(parent.Transform, "City");
        var merged = parent.GetComponentsInChildren<MeshRenderer>(true).Single();
        Assert.Equal(casts, merged.CastShadows);
    }

    public static TheoryData<string, int> Looks => new()
    {
        { "plain", 1 },
        { "textured", 2 },
        { "glowing", 2 },
        { "see-through", 2 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Plain_colours_of_a_cell_share_one_mesh(string second, int meshes)
    {
        using var t = new TestRuntime();
        var parent = new GameObject("City");
        var batch = new Batch(parent.Transform);
        var red = new Material(new Color(1f, 0f, 0f), name: "Red");
        var other = second switch
        {
            "textured" => new Material(Color.White, Texture2D.Solid(Color.Blue), "Other"),
            "glowing" => new Material(Color.Blue, name: "Other") { Emission = new Color(0.5f, 0.5f, 0.5f) },
            "see-through" => new Material(new Color(0f, 0f, 1f, 0.5f), name: "Other"),
            _ => new Material(new Color(0f, 0f, 1f), name: "Other"),
        };
        batch.Box("Red house", new Vector3(10, 3, 10), new Vector3(8, 6, 8), red, solid: false);
        batch.Box("Blue house", new Vector3(30, 3, 10), new Vector3(8, 6, 8), other, solid: false);
        batch.Emit(parent.Transform, "City");
        var merged = parent.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(meshes, merged.Length);
        var shared = merged.Single(r => r.Material == Batch.PlainColours).Mesh!;
        // The red house's vertices are red, and when the blue one shares the mesh, its are blue.
        Assert.Contains(shared.Colors, c => c == red.Color);
        Assert.Equal(second == "plain", shared.Colors.Any(c => c == other.Color));
        Assert.Equal(shared.VertexCount, shared.Colors.Length);
    }

    public static TheoryData<string, int> Faces => new()
    {
        { "marking", 2 },        // its top alone
        { "house on the ground", 10 }, // no floor
        { "box in the air", 12 }, // everything
        { "kerb", 10 },          // its sides stand high enough to see
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Faces_nobody_sees_are_left_out(string shape, int triangles)
    {
        using var t = new TestRuntime();
        var parent = new GameObject("City");
        var batch = new Batch(parent.Transform);
        var paint = new Material(Color.White);
        if (shape == "marking") batch.Decal(new Vector3(10, 0.02f, 10), new Vector2(3f, 0.2f), paint);
        if (shape == "house on the ground") batch.Box("House", new Vector3(10, 3, 10), new Vector3(8, 6, 8), paint, solid: false);
        if (shape == "box in the air") batch.Box("Sign", new Vector3(10, 4, 10), new Vector3(2, 1, 0.2f), paint, solid: false);
        if (shape == "kerb") batch.Box("Kerb", new Vector3(10, 0.075f, 10), new Vector3(0.3f, 0.15f, 12f), paint, solid: false);
        batch.Emit(parent.Transform, "City");
        var mesh = parent.GetComponentsInChildren<MeshRenderer>(true).Single().Mesh!;
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }
}
