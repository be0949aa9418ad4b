/*
 * Copies each template of one set, plain or with trailer, and looks up the components and child
 * transforms on the copy. Parts held by reference are also checked to lie beneath the copy, which
 * catches links still pointing into the template. The copies stay in the scene and are stepped
 * together at the end, so errors raised once they run are caught too.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Every bike template copies into a scene with the parts the level controller and the rider
/// look up, and the trailer variants carry the trailer the trailer level needs.</summary>
public class BikeTemplateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Templates_copy_with_every_part_the_game_looks_up(bool trailer)
    {
        using var t = new TestRuntime();
        var set = VehicleSet.For(t.Runtime);
        var templates = trailer ? set.WithTrailer : set.Plain;
        Assert.Equal(BikeCatalog.Count, templates.Length);
        foreach (var template in templates)
        {
            var bike = GameObject.Instantiate(template, new Vector3(0, 0.4f, 0), Quaternion.Identity);
            Assert.Equal("Player", bike.Tag);
            Assert.NotNull(bike.GetComponent<Rigidbody>());
            Assert.NotNull(bike.GetComponent<MotorbikeController>());
            Assert.Equal(2, bike.GetComponentsInChildren<WheelCollider>().Length);
            Assert.NotNull(bike.GetComponent<BikeGUI>());
            Assert.NotNull(bike.GetComponent<LightController>());
            var points = bike.GetComponent<CameraSetPlayer>()!;
            Assert.All(new[] { points.PlayerBiker, points.View1, points.View2, points.View3 }, v => Assert.True(v.IsAlive() && v!.IsChildOf(bike.Transform)));
            var rider = bike.GetComponentInChildren<BikeAnimation>()!;
            // The rider must refer to this very copy's transform; an equivalent one on the
            // template would not do.
            Assert.Same(bike.Transform, rider.myBike);
            Assert.True(rider.eventPoint.IsAlive() && rider.eventPoint!.IsChildOf(bike.Transform));
            Assert.True(rider.IKPoints.leftHand.IsAlive() && rider.IKPoints.leftHand!.IsChildOf(bike.Transform));
            Assert.NotNull(bike.Transform.Find(BikeParts.ShadowFollowPoint));
            var cargo = bike.Transform.FindDeep(BikeParts.CargoBox);
            // Checks both directions: trailer variants must have the box and plain ones must not.
            Assert.Equal(trailer, cargo is not null);
            if (trailer) Assert.NotNull(cargo!.Find(BikeParts.TrailerShadowPoint));
            // The component must be present exactly when the template's name begins with the name
            // of catalogue entry 1. Matching the prefix accepts names that carry extra text after
            // it.
            Assert.Equal(template.Name.StartsWith(BikeCatalog.All[1].Name, StringComparison.Ordinal), bike.GetComponent<VespaFix>() is not null);
        }
        t.Step(5);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
