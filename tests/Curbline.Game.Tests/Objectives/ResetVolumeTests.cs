/*
 * Checks the trigger volume that turns a fall into a reset or into the offer, depending on who
 * enters and on the allowance under BikeRest. Build joins the volume to the service, bike and
 * panel from ResetServiceTests and adds a traffic car. Tests feed contacts through Enter and
 * compare the allowance, the crash count, the panel and the volume's Armed flag. A positive
 * allowance, zero and a negative one each have their own behaviour.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>Lets tests hand a contact to the volume the way the physics step does.</summary>
public sealed class ReachableTriggerReset : TriggerReset
{
    public void Enter(Collider other) => OnTriggerEnter(other);
}

public class ResetVolumeTests
{
    private static (ResetServiceTests.Level Level, ReachableTriggerReset Volume, Collider Bike, Collider Traffic) Build(TestRuntime t)
    {
        var l = ResetServiceTests.Build(t, new Vector3(5, 0, 0));
        var volume = t.Make<ReachableTriggerReset>("Drop");
        volume.resetScript = l.Service;
        volume.ResetRewardCanvas = l.Panel;
        var bike = l.Car.AddComponent<BoxCollider>();
        var traffic = t.Make("TrafficCar");
        traffic.Tag = "AI";
        var trafficCollider = traffic.AddComponent<BoxCollider>();
        // The crash count is static, so it is cleared here to keep earlier tests out of the
        // counts. Waiting for the player comes last, because the service ignores resets until
        // then.
        BikeAnimation.crashesCount = 0;
        ResetServiceTests.FindPlayer(l);
        return (l, volume, bike, trafficCollider);
    }

    [Fact]
    public void The_player_entering_costs_a_reset_and_a_crash()
    {
        using var t = new TestRuntime();
        var (l, volume, bike, _) = Build(t);
        l.Car.Transform.Position = new Vector3(0, -20, 0);

        volume.Enter(bike);

        Assert.True(t.Log.Contains("Reset Activated"));
        Assert.Equal(1, BikeAnimation.crashesCount);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(new Vector3(5, 0, 0), l.Car.Transform.Position);
    }

    [Fact]
    public void Traffic_with_resets_left_changes_nothing_but_rearms_the_volume()
    {
        using var t = new TestRuntime();
        var (l, volume, _, traffic) = Build(t);
        // An empty allowance is used first to disarm the volume: traffic opens the offer and Armed
        // turns false. Panel and time are then put back by hand, so the second entry, with 2
        // resets left, shows re-arming alone.
        t.Store.SetInt("BikeRest", 0);
        volume.Enter(traffic);
        Assert.False(volume.Armed);
        l.Panel.SetActive(false);
        t.Runtime.Time.TimeScale = 1f;

        t.Store.SetInt("BikeRest", 2);
        volume.Enter(traffic);

        Assert.True(volume.Armed);
        Assert.Equal(2, t.Store.GetInt("BikeRest"));
        Assert.Equal(0, BikeAnimation.crashesCount);
        Assert.False(l.Panel.ActiveSelf);
        Assert.False(t.Log.Contains("Reset Activated"));
    }

    [Fact]
    public void With_no_reset_left_any_entry_opens_the_offer_once_until_resets_return()
    {
        using var t = new TestRuntime();
        var (l, volume, bike, traffic) = Build(t);
        t.Store.SetInt("BikeRest", 0);

        volume.Enter(traffic);
        Assert.True(l.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, t.Store.GetInt("BikeRest"));

        // Closed by hand: the volume does not open it again.
        l.Panel.SetActive(false);
        t.Runtime.Time.TimeScale = 1f;
        // The allowance is still 0 and the volume disarmed, so even the player's entry neither
        // opens the offer again nor counts as a crash.
        volume.Enter(bike);
        Assert.False(l.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, BikeAnimation.crashesCount);
    }

    /// <summary>
    /// Minus one is neither a reset to spend nor the exact 0 that opens the offer, so the entry
    /// must fall through both cases.
    /// </summary>
    [Fact]
    public void A_negative_reset_count_does_nothing()
    {
        using var t = new TestRuntime();
        var (l, volume, bike, _) = Build(t);
        t.Store.SetInt("BikeRest", -1);

        volume.Enter(bike);

        Assert.False(l.Panel.ActiveSelf);
        Assert.Equal(-1, t.Store.GetInt("BikeRest"));
        Assert.Equal(0, BikeAnimation.crashesCount);
    }

    /// <summary>
    /// The button only leaves two flags in the store, one asking for the video and one marking that
    /// a reset is wanted.
    /// </summary>
    [Fact]
    public void The_video_button_requests_the_rewarded_video_and_the_reset()
    {
        using var t = new TestRuntime();
        var (_, volume, _, _) = Build(t);

        volume.ResetRewardVedio();

        Assert.Equal(1, t.Store.GetInt("adss_rewardVideo"));
        Assert.Equal(1, t.Store.GetInt("ResetNeeded"));
    }
}
