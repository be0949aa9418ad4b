/*
 * Instantiates one template of each vehicle kind and checks that the copy's rigidbody is set to
 * interpolate, so the setting has to survive instantiation and not merely stand on the template.
 */
using System.Numerics;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Vehicles;

public class VehicleInterpolationTests
{
    public static TheoryData<string> Vehicles() => new() { "bike", "bike with trailer", "traffic", "opponent", "car" };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Ridden_and_driven_vehicles_are_drawn_interpolated(string kind)
    {
        using var t = new TestRuntime();
        // Any name not listed falls through to the car template, so a new kind needs its own arm
        // here as well as a row above.
        var template = kind switch
        {
            "bike" => VehicleSet.For(t.Runtime).Plain[0],
            "bike with trailer" => VehicleSet.For(t.Runtime).WithTrailer[^1],
            "traffic" => TrafficSet.For(t.Runtime).Traffic[0],
            "opponent" => TrafficSet.For(t.Runtime).Opponent,
            _ => CarSet.For(t.Runtime).Templates[0],
        };
        var copy = GameObject.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Equal(RigidbodyInterpolation.Interpolate, copy.GetComponent<Rigidbody>()!.Interpolation);
    }
}
