/*
 * Follows whole routes through the menu and checks three things along the way: which screen is
 * shown, what the widgets say and what ends up in the store. Each test starts from a new
 * TestRuntime, and any cash or cleared level it needs is stored before MenuDriver loads the scene.
 * Pressing Play in the garage stores the choices and starts a load that takes some frames, so
 * tests that care about the level step until its build index is active.
 */
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>A player's way through the real menu scene, by pointer clicks on the buttons' places.</summary>
public class MenuWalkthroughTests
{
    [Fact]
    public void Amateur_level_one_with_the_starter_bike_loads_scene_one()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);

        d.Click("PlayScreen/Play");
        Assert.Equal(["ModeSelection"], d.ShownScreens);
        d.Click("ModeSelection/Amateur");
        Assert.Equal(["LevelScreen"], d.ShownScreens);
        d.Click("Campaign/Campaign 1");
        Assert.Equal(["VehicleSelection"], d.ShownScreens);
        Assert.Equal(BikeCatalog.All[0].Name, d.Menu.vehicleNameText!.Text);
        d.Click("VehicleSelection/Play");

        Assert.Equal(0, d.Int("mode"));
        // LoadLevel holds the scene's build index, so the first campaign button, whose option is
        // 0, stores 1. SelectedVehicle counts from zero.
        Assert.Equal(1, d.Int("LoadLevel"));
        Assert.Equal(0, d.Int("SelectedVehicle"));
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == 1, maxFrames: 120));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_fresh_store_clicked_through_the_menu_ends_in_the_real_level_one_on_bike_zero()
    {
        using var t = new TestRuntime();
        // An empty list is not null, so the driver registers no stubs and the level that
        // GameContent registered is the one that loads. Building it takes longer, hence the limit
        // of 600 frames below where stub levels get 120.
        var d = new MenuDriver(t, stubLevels: []);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        d.Click("Campaign/Campaign 1");
        d.Click("VehicleSelection/Play");

        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == 1, maxFrames: 600));
        t.StepSeconds(2);
        Assert.Empty(t.Errors);
        var player = GameObject.FindWithTag("Player");
        Assert.NotNull(player);
        // Compares only the start, which leaves room for a suffix on the object's name.
        Assert.StartsWith(BikeCatalog.All[0].Name, player.Name);
    }

    [Fact]
    public void Coming_back_from_a_level_opens_a_fresh_menu_with_the_next_level_open()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        // Claimed on the first visit, so that the return can show that the cash message stays away
        // while the bike message, due after level 1, appears.
        d.Click("ClaimCashMessage/Ok");
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        d.Click("Campaign/Campaign 1");
        d.Click("VehicleSelection/Play");
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == 1, maxFrames: 120));

        t.Store.SetInt("Level_1_Campaign", 1); // what clearing level 1 writes
        t.Runtime.LoadSceneNow(MenuScene.BuildIndex);
        t.Step();
        // With reuse the driver neither registers nor loads anything, it only looks up the new
        // scene's MainMenuScript. The first driver still holds the script of the menu that was
        // left, so it must not be used from here on.
        var again = new MenuDriver(t, reuse: true);
        Assert.Equal(["PlayScreen"], again.ShownScreens);
        Assert.False(again.Menu.ClaimCashMessage!.ActiveSelf);
        Assert.True(again.Menu.ClaimBikeMessage!.ActiveSelf);
        again.Click("PlayScreen/Play");
        again.Click("ModeSelection/Amateur");
        Assert.True(again.Button("Campaign/Campaign 2").Interactable);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Free_roam_skips_the_levels_and_loads_scene_21()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);

        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/FreeRoam");
        Assert.Equal(["VehicleSelection"], d.ShownScreens);
        d.Click("VehicleSelection/Play");

        // Free roam is stored as mode 1, where the level route stores 0. Its scene, 21, follows
        // the twenty level scenes.
        Assert.Equal(1, d.Int("mode"));
        Assert.True(t.StepUntil(() => t.Runtime.ActiveScene.BuildIndex == 21, maxFrames: 120));
    }

    [Fact]
    public void On_a_first_run_only_the_first_level_of_each_playable_group_is_open()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t, stubLevels: Enumerable.Range(1, 10));
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");

        foreach (var group in MenuScene.LevelGroups)
        {
            for (int n = 1; n <= group.Count; n++)
            {
                var b = d.Button($"{group.Name}/{group.Name} {n}");
                // The expected state is read from the scene registry, not from the stub range,
                // with FirstIndex + n as the build index of button n's scene. A first level whose
                // scene is not registered must therefore stay locked, like levels 2 and up.
                bool exists = t.Runtime.Scenes.Contains(group.FirstIndex + n);
                Assert.True(b.Interactable == (n == 1 && exists), $"{group.Name} {n}: interactable {b.Interactable}");
                var badge = b.GameObject.Transform.Find("Locked")!.GameObject;
                // The badge must be the exact opposite of the button's state, so a button never
                // looks open while it is locked.
                Assert.Equal(!b.Interactable, badge.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_cleared_level_opens_the_next_button_of_its_group()
    {
        using var t = new TestRuntime();
        // Written before the driver is made, because its constructor loads the menu. The key joins
        // level number and group, and it opens just the next button: 2 is open, 3 remains locked.
        t.Store.SetInt("Level_1_Campaign", 1);
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        Assert.True(d.Button("Campaign/Campaign 2").Interactable);
        Assert.False(d.Button("Campaign/Campaign 3").Interactable);

        d.Click("Campaign/Campaign 2");
        d.Click("VehicleSelection/Play");
        Assert.Equal(2, d.Int("LoadLevel"));
    }

    [Fact]
    public void Buying_the_next_bike_with_enough_cash_then_riding_it()
    {
        using var t = new TestRuntime();
        int price = BikeCatalog.All[1].Price;
        // Leaves a known remainder: whatever the catalogue price is, exactly 250 must be left
        // after the purchase.
        t.Store.SetInt("Cash", price + 250);
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");
        d.Click("Campaign/Campaign 1");

        d.Click("VehicleSelection/Next");
        Assert.True(d.Menu.vehicles[1].ActiveSelf);
        Assert.False(d.Menu.vehicles[0].ActiveSelf);
        Assert.Equal(BikeCatalog.All[1].Name, d.Menu.vehicleNameText!.Text);
        Assert.True(d.Menu.buyButton!.ActiveSelf);
        // Paint can be chosen only for an owned bike, so these buttons are hidden until the
        // purchase and appear right after it.
        Assert.All(d.Menu.PaintButtons, p => Assert.False(p.GameObject.ActiveSelf));

        d.Click("Stats/Buy");
        // Ownership is stored per bike under its index in the catalogue.
        Assert.Equal(1, d.Int("Vehicle 1"));
        Assert.Equal(250, d.Int("Cash"));
        Assert.Equal("250", d.Menu.cashPlaceHolder!.Text);
        Assert.False(d.Menu.buyButton.ActiveSelf);
        Assert.All(d.Menu.PaintButtons, p => Assert.True(p.GameObject.ActiveSelf));

        d.Click("Paint2/Button");
        // Bike 1 has its own material in mats[1], and paint button 2 gives it the third colour of
        // that bike's own options.
        Assert.Equal(BikeCatalog.All[1].PaintOptions[2], d.Menu.mats[1].Color);

        d.Click("VehicleSelection/Play");
        Assert.Equal(1, d.Int("SelectedVehicle"));
        Assert.Equal(["Loading"], d.ShownScreens);
    }

    [Fact]
    public void Too_little_cash_shows_the_message_for_ten_seconds_and_buys_nothing()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/FreeRoam");
        // Going back from bike 0 wraps round to index 5, which is why the store is checked under
        // Vehicle 5 below.
        d.Click("VehicleSelection/Previous"); // the last, dearest bike

        d.Click("Stats/Buy");
        var panel = d.Menu.displayMessageText!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(MenuScene.LessCashMessage, panel.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(0, d.Int("Vehicle 5"));
        Assert.Equal(2000, d.Int("Cash"));

        // Playing a bike the player does not own says so instead of loading.
        d.Click("VehicleSelection/Play");
        // Both messages share one panel, so the second replaces the text of the first while it is
        // still open.
        Assert.Equal(MenuScene.SelectVehicleMessage, panel.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(["VehicleSelection"], d.ShownScreens);

        t.StepSeconds(10.1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_stops_the_music_and_shows_its_off_mark()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Settings");
        Assert.Equal(["SettingsScreen"], d.ShownScreens);
        d.Click("MusicRow/Music");
        // The stored value is inverted: 1 means the music is off and 0 means it is on.
        // musicOnOff[1] is the off mark and follows that value.
        Assert.Equal(1, d.Int("Music"));
        Assert.True(d.Menu.musicOnOff[1].ActiveSelf);
        Assert.False(d.Menu.musicSource!.IsPlaying);

        d.Click("MusicRow/Music"); // the click lands on the off mark, which belongs to the switch
        Assert.Equal(0, d.Int("Music"));
        Assert.False(d.Menu.musicOnOff[1].ActiveSelf);
        d.Click("SettingsScreen/Panel/Back");
        Assert.Equal(["PlayScreen"], d.ShownScreens);
    }

    [Fact]
    public void The_free_cash_offer_opens_from_the_garage_and_goes_back_to_it()
    {
        using var t = new TestRuntime();
        // Cut off before the menu loads, so that Watch has to answer with the no-connection
        // notice.
        t.App.InternetReachable = false;
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/FreeRoam");

        d.Click("VehicleSelection/FreeCash");
        Assert.True(d.Menu.adCashCanvas!.ActiveSelf);
        d.Click("AdCash/Panel/Watch");
        Assert.True(d.Menu.noInternetConnection!.ActiveSelf);
        d.Click("AdCash/Panel/Back");
        Assert.False(d.Menu.adCashCanvas.ActiveSelf);
        Assert.Equal(["VehicleSelection"], d.ShownScreens);
        // The notice goes away by itself after the offer has been closed; Back does not have to
        // wait for it.
        t.StepSeconds(2.1f);
        Assert.False(d.Menu.noInternetConnection.ActiveSelf);
    }

    [Fact]
    public void Escape_from_the_garage_closes_the_free_cash_offer_too()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        d.Click("PlayScreen/Play");
        // Entering by way of a level makes the level screen the place Escape returns to; the free
        // roam route never shows it.
        d.Click("ModeSelection/Amateur");
        d.Click("Campaign/Campaign 1");
        d.Click("VehicleSelection/FreeCash");
        t.Tap(KeyCode.Escape);
        t.Step();
        Assert.Equal(["LevelScreen"], d.ShownScreens);
        Assert.False(d.Menu.adCashCanvas!.ActiveSelf);
        // Click asserts that the button itself is hit at its centre, so this fails if anything
        // left over from the offer still covers the level screen.
        d.Click("Campaign/Campaign 1");
    }
}
