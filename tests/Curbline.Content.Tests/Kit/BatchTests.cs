using System.Numerics;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Kit;

/// <summary>Merged city shapes: a cell of shapes all too thin to see from above goes on the detail layer the
/// maps leave out; a cell with anything wider stays on the default layer, so the maps keep it.</summary>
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
}
