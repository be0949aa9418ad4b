/*
 * Calls the menu's operations with option numbers and reads back its state, the active flags of
 * its objects, the stored keys, the log and the opened links. The fixture has already loaded the
 * menu and run one frame, so checks straight after its constructor see the result of the start
 * step. Keys the start step must see go through the fixture's callback, while keys written to the
 * store afterwards test what the menu does on later frames. Most walks go play screen, mode
 * screen, level screen, vehicle screen.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Menu;

using State = MainMenuScript1.MainMenuState;

/// <summary>The car edition's menu: where it differs from the first menu (first run, the mode locks, the
/// "Rewarded" cash, free cash, links) and one walk from the play screen into a level.</summary>
public class CarMenuTests
{
    [Fact]
    public void First_run_gives_ten_thousand_cash_pro_progress_two_and_no_vehicle()
    {
        using var menu = new CarMenuFixture();
        Assert.Equal(10000, menu.Int("Cash"));
        Assert.Equal(1, menu.Int("LevelsClearedAmature"));
        Assert.Equal(2, menu.Int("LevelsClearedPro"));
        // For both settings 0 means on, which is why the music is playing below.
        Assert.Equal((0, 0, 1), (menu.Int("Sound"), menu.Int("Music"), menu.Int("SecondTime")));
        // With no ownership key for vehicle 0, the first car has to be bought before play.
        Assert.False(menu.T.Store.HasKey("Vehicle 0"));
        Assert.False(menu.T.Store.HasKey("qualityValue"));
        Assert.Equal(0, menu.Int("adss_menu"));
        Assert.False(menu.Menu.callVideoAd);
        Assert.False(menu.LevelSelectCash.ActiveSelf);
        Assert.Equal("10000", menu.CashPlaceHolder.Text);
        Assert.True(menu.Music.IsPlaying);

        // Option 1 opens the mode screen, option 2 the level screen, and picking a level the
        // vehicle screen.
        menu.Menu.playScreenOptions(1);
        menu.Menu.modeSelectionScreenOptions(2);
        menu.Menu.selectLevel(0);
        Assert.True(menu.BuyButton.ActiveSelf, "vehicle 0 must be bought");
        // Option 1 asks to play with the car on show; as it is not owned, the menu stays here and
        // raises the message.
        menu.Menu.carSelectionOptions(1);
        Assert.Equal(State.VehicleSelectionScreen, menu.Menu.currentState);
        Assert.True(menu.Message.ActiveSelf);
    }

    [Fact]
    public void A_returning_player_keeps_progress_and_cash()
    {
        // SecondTime at 1 marks the first run as done, so the cash of 50 is not replaced by 10000.
        // Music at 1 means off.
        using var menu = new CarMenuFixture(s => { s.SetInt("SecondTime", 1); s.SetInt("Cash", 50); s.SetInt("Music", 1); s.SetInt("LevelsClearedPro", 6); });
        Assert.Equal(50, menu.Int("Cash"));
        Assert.Equal(6, menu.Int("LevelsClearedPro"));
        Assert.False(menu.Music.IsPlaying);
        Assert.Contains("Music is off", menu.T.Log.Messages);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: the free-roam lock is still on at 4 and gone
    /// at 5, the pro lock still on at 6 and gone at 7.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, false, true)]
    [InlineData(6, false, true)]
    [InlineData(7, false, false)]
    public void Amateur_progress_lifts_the_free_roam_lock_then_the_pro_lock(int cleared, bool freeRoamLocked, bool proLocked)
    {
        using var menu = new CarMenuFixture(s => { s.SetInt("SecondTime", 1); s.SetInt("LevelsClearedAmature", cleared); });
        menu.Menu.playScreenOptions(1);
        Assert.Equal(State.ModeSelectionScreen, menu.Menu.currentState);
        Assert.True(menu.ModeCanvas.ActiveSelf);
        Assert.Equal(freeRoamLocked, menu.FreeRoamLock.ActiveSelf);
        Assert.Equal(proLocked, menu.ProModeLock());
    }

    [Fact]
    public void Each_rewarded_approval_pays_a_thousand_once()
    {
        // The flag is set before the menu starts, so the fixture's first frame already pays: 100 +
        // 1000 = 1100.
        using var menu = new CarMenuFixture(s => { s.SetInt("SecondTime", 1); s.SetInt("Cash", 100); s.SetInt("Rewarded", 1); });
        Assert.Equal(1100, menu.Int("Cash"));
        Assert.Equal(0, menu.Int("Rewarded"));
        Assert.Equal("1100", menu.CashPlaceHolder.Text);
        // Paying sets the flag back to 0, so further frames must add nothing.
        menu.T.Step(3);
        Assert.Equal(1100, menu.Int("Cash"));
        // This other approval key must not pay here.
        menu.T.Store.SetInt("DoubleScoreApproved", 1);
        menu.T.Step();
        Assert.Equal(1100, menu.Int("Cash"));
        // Setting the flag while the menu runs pays on the next frame, so the check is not tied to
        // the start step.
        menu.T.Store.SetInt("Rewarded", 1);
        menu.T.Step();
        Assert.Equal(2100, menu.Int("Cash"));
    }

    [Fact]
    public void Free_cash_with_a_connection_does_nothing_and_without_one_shows_the_notice()
    {
        // The block disposes the online runtime before the offline one is made, so just one is
        // alive at a time.
        using (var online = new CarMenuFixture())
        {
            online.Menu.FreeCash();
            Assert.False(online.T.Store.HasKey("adss_rewardVideo"));
            Assert.False(online.T.Store.HasKey("DoubleScoreNeeded"));
            Assert.False(online.NoInternet.ActiveSelf);
        }
        using var offline = new CarMenuFixture(internet: false);
        offline.Menu.FreeCash();
        Assert.True(offline.NoInternet.ActiveSelf);
        // The text must match what the menu logs, spelling included.
        Assert.Contains("No Internet Coonnection", offline.T.Log.Messages);
        // The notice takes itself down; 2.1 s is long enough for it to be gone.
        offline.T.StepSeconds(2.1f);
        Assert.False(offline.NoInternet.ActiveSelf);
    }

    [Fact]
    public void The_links_are_the_car_edition_s_own_and_the_store_app_link_is_logged()
    {
        using var menu = new CarMenuFixture();
        // The opened links are compared in call order. Six calls give five links, so at least one
        // call opens none.
        menu.Menu.playScreenOptions(3);
        menu.Menu.playScreenOptions(4);
        menu.Menu.playScreenOptions(5);
        menu.Menu.playScreenOptions(8);
        menu.Menu.RateUs();
        menu.Menu.AdsTesting(3);
        Assert.Equal(new[] { CarEditionLinks.MakerStorePage, CarEditionLinks.ShareLink, CarEditionLinks.MakerSocialPage, CarEditionLinks.GameStoreAppLink, CarEditionLinks.GameStorePage },
            menu.T.App.OpenedUrls);
        Assert.Contains(CarEditionLinks.GameStoreAppLink, menu.T.Log.Messages);
        // An option number the play screen does not handle is logged instead of throwing.
        menu.Menu.playScreenOptions(9);
        Assert.Contains("Invalid argument in Play Screen Dialogue", menu.T.Log.Messages);
    }

    [Fact]
    public void Buying_the_first_car_and_picking_a_level_loads_it_with_no_level_highlight()
    {
        using var menu = new CarMenuFixture();
        menu.Menu.playScreenOptions(1);
        menu.Menu.modeSelectionScreenOptions(2);
        Assert.Equal("10000", menu.CashText.Text);
        // The level index counts from 0 and the stored scene number from 1, so index 2 stores
        // LoadLevel 3.
        menu.Menu.selectLevel(2);
        // The fixture makes the highlights active and picking a level must leave them so, with
        // none singled out.
        Assert.All(menu.Highlights, h => Assert.True(h.GameObject.ActiveSelf));
        Assert.Equal(3, menu.Int("LoadLevel"));
        // Option 4 buys the car on show: 10000 - 1500 = 8500.
        menu.Menu.carSelectionOptions(4);
        Assert.Equal(1, menu.Int("Vehicle 0"));
        Assert.Equal(8500, menu.Int("Cash"));
        Assert.False(menu.BuyButton.ActiveSelf);
        // The same option that was refused for a car not owned now goes on to the loading screen.
        menu.Menu.carSelectionOptions(1);
        Assert.Equal(State.LoadingScreen, menu.Menu.currentState);
        Assert.Equal(0, menu.Int("SelectedVehicle"));
        // Loading spreads over frames, so the test steps until scene 3 is active and gives up
        // after 100 frames.
        Assert.True(menu.T.StepUntil(() => SceneManager.GetActiveScene().BuildIndex == 3, 100));
    }

    [Fact]
    public void Escape_walks_back_as_in_the_first_menu()
    {
        using var menu = new CarMenuFixture();
        menu.Menu.playScreenOptions(1);
        menu.Menu.modeSelectionScreenOptions(2);
        menu.Menu.selectLevel(0);
        menu.T.Tap(KeyCode.Escape);
        Assert.Equal(State.LevelSelectionScreen, menu.Menu.currentState);
        // A frame without a tap keeps the two presses of Escape apart.
        menu.T.Step();
        menu.T.Tap(KeyCode.Escape);
        // From the level screen Escape goes straight to the play screen and passes over the mode
        // screen.
        Assert.Equal(State.PlayScreen, menu.Menu.currentState);
        Assert.True(menu.PlayCanvas.ActiveSelf);
        Assert.False(menu.LevelCanvas.ActiveSelf);
    }
}

internal static class CarMenuFixtureExtensions
{
    public static bool ProModeLock(this CarMenuFixture menu) => menu.ProLock.ActiveSelf;
}
