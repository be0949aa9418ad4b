/*
 * Tests visibility geometrically, without rendering: it walks along straight lines from two chase
 * viewpoints to the seat and to a point on the road, and fails if a sample falls inside the bounds
 * of the cargo box or its lid. The bike stands unrotated at the origin and is not stepped, so the
 * template's own layout is what gets measured.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The chase views of a bike pulling a trailer look over the cargo box at the rider and the road ahead.</summary>
public class ChaseViewTests
{
    public static TheoryData<int> Bikes => new(Enumerable.Range(0, BikeCatalog.Count));

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_chase_views_see_the_rider_and_the_road_ahead_over_the_trailers_cargo_box(int index)
    {
        using var t = new TestRuntime();
        var set = VehicleSet.For(t.Runtime);
        t.Runtime.MakeCurrent();
        var bike = GameObject.Instantiate(set.WithTrailer[index], Vector3.Zero, Quaternion.Identity).Transform;
        var points = bike.GetComponent<CameraSetPlayer>()!;
        var cargo = bike.FindDeep(BikeParts.CargoBox)!;
        var blocking = new[] { "Cargo box", "Lid" }.Select(n => cargo.FindDeep(n)!.GetComponent<MeshRenderer>()!.Bounds).ToArray();
        var model = BikeCatalog.All[index];
        var seat = bike.FindDeep(BikeParts.Rider)!.Position;
        // A point at road height, 3 m beyond the front wheel's centre.
        var roadAhead = new Vector3(0, 0, bike.FindDeep("Wheel_F")!.Position.Z + 3f);

        // Steps of 0.005 give about 200 samples per line, or one every 2 cm on a 4 m line.
        foreach (var view in new[] { points.View1!, points.View2! })
            foreach (var (what, target) in new[] { ("seat", seat), ("road ahead", roadAhead) })
                for (float f = 0; f <= 1f; f += 0.005f)
                {
                    var p = Vector3.Lerp(view.Position, target, f);
                    Assert.False(blocking.Any(b => b.Contains(p)), $"{model.Name}: the cargo box hides the {what} from {view.Name}");
                }
    }
}
