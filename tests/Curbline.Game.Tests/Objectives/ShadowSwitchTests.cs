/*
 * A kinematic body tagged Player is moved in and out of a trigger box tagged cityRoad, and the
 * tests read the active flags of two tagged shadow objects. Build puts everything in the given
 * scene and runs one step, with the bike parked at Away. What follows depends on the shadow
 * lookup: a test either waits 2.1 seconds to get past it or acts sooner. Put moves the bike and
 * runs one step, so each assertion can follow directly.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>The vehicle's shadows are on while the vehicle is inside a city-road volume; the scenes without
/// trailers leave the trailer shadow alone.</summary>
public class ShadowSwitchTests
{
    private sealed record Rig(GameObject Bike, GameObject TruckShadow, GameObject TrailerShadow);

    private static Rig Build(TestRuntime t, int scene)
    {
        Fixtures.InScene(t, scene);
        var truck = t.Make("BikeShadow");
        truck.Tag = "truckShadow";
        var trailer = t.Make("TrailerShadow");
        trailer.Tag = "trailerShadow";
        var road = t.Make("Road");
        road.Tag = "cityRoad";
        var box = road.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10, 2, 10);
        var bike = TriggerScene.Mover(t, "Player", "Bike");
        bike.AddComponent<shadowControll>();
        t.Steps();
        return new Rig(bike, truck, trailer);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(11, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    public void Entering_a_city_road_switches_the_shadows_on_and_leaving_it_switches_them_off(int scene, bool trailerSwitched)
    {
        using var t = new TestRuntime();
        var r = Build(t, scene);
        // The wait comes before the shadows are switched off, because a shadow that is inactive at
        // the lookup is not switched later.
        t.Seconds(2.1f);
        r.TruckShadow.SetActive(false);
        r.TrailerShadow.SetActive(false);

        t.Put(r.Bike, Vector3.Zero);
        Assert.True(r.TruckShadow.ActiveSelf);
        Assert.Equal(trailerSwitched, r.TrailerShadow.ActiveSelf);

        // Switching the trailer on by hand shows whether leaving touches it: scene 3 turns it off
        // again, while scene 1 must leave it on.
        r.TrailerShadow.SetActive(true);
        t.Put(r.Bike, TriggerScene.Away);
        Assert.False(r.TruckShadow.ActiveSelf);
        Assert.Equal(!trailerSwitched, r.TrailerShadow.ActiveSelf);
    }

    [Fact]
    public void Road_contacts_before_the_lookup_are_ignored_both_ways()
    {
        using var t = new TestRuntime();
        var r = Build(t, 3);
        r.TruckShadow.SetActive(false);

        t.Put(r.Bike, Vector3.Zero);
        Assert.False(r.TruckShadow.ActiveSelf);
        // Set to the opposite of what leaving would do, so an exit that did act would show.
        r.TruckShadow.SetActive(true);
        t.Put(r.Bike, TriggerScene.Away);
        Assert.True(r.TruckShadow.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_shadow_inactive_at_the_lookup_is_left_alone_afterwards()
    {
        using var t = new TestRuntime();
        var r = Build(t, 3);
        r.TrailerShadow.SetActive(false);
        t.Seconds(2.1f);

        t.Put(r.Bike, Vector3.Zero);
        Assert.True(r.TruckShadow.ActiveSelf);
        Assert.False(r.TrailerShadow.ActiveSelf);
        t.Put(r.Bike, TriggerScene.Away);
        Assert.False(r.TruckShadow.ActiveSelf);
        Assert.Empty(t.Errors);
    }
}
