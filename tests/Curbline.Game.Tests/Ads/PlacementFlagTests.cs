/*
 * Checks the integer flags that the ad components leave in the store, and which of them the two
 * check screens reset at their start. Components are added to an object in a fresh TestRuntime,
 * stepped once so that their start code runs, and then called directly instead of through a drawn
 * button. The remaining tests cover the scene change of the ad test screen and the first-launch
 * key of the analytics component.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Ads;

public class PlacementFlagTests
{
    /// <summary>
    /// Every test of the flags goes through this whole list, so a component that touches a wrong or
    /// an additional key fails as well.
    /// </summary>
    private static readonly string[] AllFlags =
        ["adss_gameover", "adss_pause", "adss_clear", "adss_rewardVideo", "adss_AdColonyReward", "adss_HeyzapInter", "adss_HeyzapVedio"];

    /// <summary>Each button of the flag-raising components and the one flag it raises (none: writes nothing).</summary>
    public static TheoryData<Type, string, string?> Buttons => new()
    {
        { typeof(adsController), nameof(adsController.pauseAd), "adss_pause" },
        { typeof(adsController), nameof(adsController.levelClear), "adss_clear" },
        { typeof(adsController), nameof(adsController.gameOver), "adss_gameover" },
        { typeof(adsController), nameof(adsController.rewardVideo), "adss_rewardVideo" },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowVideoAd), "adss_gameover" },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowVideoRewardAd), "adss_rewardVideo" },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowChartboost), "adss_clear" },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowHeyzapInter), null },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowHeyzapVedio), null },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.ShowAdColony), "adss_AdColonyReward" },
        { typeof(CheckinAdPackage), nameof(CheckinAdPackage.AdmobAd), "adss_pause" },
        { typeof(AdTestingScript), nameof(AdTestingScript.VideoNetwork), "adss_gameover" },
        { typeof(AdTestingScript), nameof(AdTestingScript.VideoNetworkReward), "adss_rewardVideo" },
        { typeof(AdTestingScript), nameof(AdTestingScript.Chartboost), "adss_pause" },
        { typeof(AdTestingScript), nameof(AdTestingScript.Admob), "adss_clear" },
        { typeof(AdTestingScript), nameof(AdTestingScript.HeyzapInter), "adss_HeyzapInter" },
        { typeof(AdTestingScript), nameof(AdTestingScript.HeyzapVideo), "adss_HeyzapVedio" },
    };

    /// <summary>
    /// A null flag equals none of the keys, so for those rows all seven must read 0. For
    /// "adss_pause" that key must read 1 and the other six 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_raises_its_one_flag(Type component, string operation, string? flag)
    {
        using var t = new TestRuntime();
        var c = t.Make("Screen").AddComponent(component);
        // Must come before the call: the check screens zero their flags when they start, which
        // would wipe out a flag raised earlier.
        t.Step();
        // Asking for the overload without parameters keeps the lookup unambiguous if the method
        // has others.
        component.GetMethod(operation, Type.EmptyTypes)!.Invoke(c, null);
        foreach (var key in AllFlags)
            Assert.Equal(key == flag ? 1 : 0, t.Store.GetInt(key));
    }

    /// <summary>
    /// The two screens clear different sets: CheckinAdPackage leaves both Heyzap flags as they
    /// were, and AdTestingScript leaves "adss_AdColonyReward".
    /// </summary>
    [Theory]
    [InlineData(typeof(CheckinAdPackage), new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_rewardVideo", "adss_AdColonyReward" })]
    [InlineData(typeof(AdTestingScript), new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_rewardVideo", "adss_HeyzapInter", "adss_HeyzapVedio" })]
    public void Check_screens_clear_their_flags_when_they_start(Type component, string[] cleared)
    {
        using var t = new TestRuntime();
        // Everything starts at 1 because an absent key also reads 0; only from 1 does a 0 prove
        // that the screen wrote it. "DoubleScoreNeeded" is the control, a key that neither screen
        // may touch.
        foreach (var key in AllFlags.Append("DoubleScoreNeeded")) t.Store.SetInt(key, 1);
        t.Make("Screen").AddComponent(component);
        t.Step();
        foreach (var key in AllFlags) Assert.Equal(cleared.Contains(key) ? 0 : 1, t.Store.GetInt(key));
        Assert.Equal(1, t.Store.GetInt("DoubleScoreNeeded"));
    }

    [Fact]
    public void Next_scene_of_the_ad_test_screen_loads_build_index_one()
    {
        using var t = new TestRuntime();
        // An empty scene is enough here, but build index 1 has to be registered to give the load a
        // target.
        t.Runtime.Scenes.Register(1, "First level", _ => { });
        var screen = t.Make<AdTestingScript>("Screen");
        t.Step();
        screen.NextScene();
        t.Step();
        Assert.Equal(1, t.Runtime.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Only a missing key leads to a write of 1. A stored 0 stays 0 and a stored 7 stays 7, so the
    /// value itself plays no part in the decision.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void Analytics_records_the_first_launch_by_presence_of_the_key(int? stored, int expected)
    {
        using var t = new TestRuntime();
        if (stored is int v) t.Store.SetInt("FIRST_TIME_OPEN", v);
        // Guards the setup: GetInt gives 0 for a stored 0 and for a missing key alike, and the
        // null and 0 rows differ only in HasKey.
        Assert.Equal(stored is not null, t.Store.HasKey("FIRST_TIME_OPEN"));
        t.Make<Game_Analytics_Script>("Analytics");
        t.Step();
        Assert.Equal(expected, t.Store.GetInt("FIRST_TIME_OPEN"));
    }
}
