/*
 * Covers the menu's cash rewards, which travel through flags in the store. Asking for a video sets
 * adss_rewardVideo and DoubleScoreNeeded; a DoubleScoreApproved of 1 is turned into 1000 cash by a
 * frame and reset to 0. The tests play the approving side by writing that flag and stepping the
 * runtime, starting from a balance of 2000 on a fresh store. The others check the notices, which a
 * 2 second timer hides, and the way back from the cash canvas.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class MenuRewardTests
{
    private static MenuFixture Started(TestRuntime t)
    {
        var f = MenuFixture.Load(t);
        t.Step();
        return f;
    }

    [Fact]
    public void An_approval_waiting_at_start_is_paid_in_the_first_frame()
    {
        using var t = new TestRuntime();
        // Set before the menu loads, so the approval is already waiting at the first frame: 2000 +
        // 1000 = 3000. The five later frames add nothing because the flag is back at 0.
        t.Store.SetInt("DoubleScoreApproved", 1);
        var f = Started(t);
        Assert.Equal(3000, t.Store.GetInt("Cash"));
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
        Assert.Equal("3000", f.CashPlaceHolder.Text);
        t.Step(5);
        Assert.Equal(3000, t.Store.GetInt("Cash"));
    }

    [Fact]
    public void Each_approval_is_paid_once()
    {
        using var t = new TestRuntime();
        Started(t);
        t.Store.SetInt("DoubleScoreApproved", 1);
        // The flag is a value and not a counter, so two writes before a frame make one approval.
        // With the one written after the step, the balance is 2000 + 1000 + 1000 = 4000.
        t.Store.SetInt("DoubleScoreApproved", 1);
        t.Step();
        t.Store.SetInt("DoubleScoreApproved", 1);
        t.Step(3);
        Assert.Equal(4000, t.Store.GetInt("Cash"));
        Assert.Equal(0, t.Store.GetInt("DoubleScoreApproved"));
    }

    [Fact]
    public void A_payment_never_wraps_the_balance()
    {
        using var t = new TestRuntime();
        // Only 10 below the limit, so a plain addition of 1000 would turn negative. The payment
        // has to stop at int.MaxValue.
        t.Store.SetInt("Cash", int.MaxValue - 10);
        Started(t);
        t.Store.SetInt("DoubleScoreApproved", 1);
        t.Step();
        Assert.Equal(int.MaxValue, t.Store.GetInt("Cash"));
    }

    [Fact]
    public void Free_cash_with_internet_asks_for_a_video()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.AdCashCanvas.SetActive(true);
        f.Button("adcash/Watch").Click();
        Assert.Equal(1, t.Store.GetInt("adss_rewardVideo"));
        Assert.Equal(1, t.Store.GetInt("DoubleScoreNeeded"));
        Assert.False(f.NoInternet.ActiveSelf);
        // The request itself pays nothing; cash comes only with an approval.
        Assert.Equal(2000, t.Store.GetInt("Cash"));
    }

    [Fact]
    public void Free_cash_without_internet_shows_the_notice_for_2_seconds()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        t.App.InternetReachable = false;
        f.Menu.FreeCash();
        Assert.Contains("No Internet Coonnection", t.Log.Messages);
        Assert.True(f.NoInternet.ActiveSelf);
        Assert.False(t.Store.HasKey("adss_rewardVideo"));
        Assert.False(t.Store.HasKey("DoubleScoreNeeded"));
        // The two steps bracket the limit: still visible at 1.9 seconds, gone at 2.1.
        t.StepSeconds(1.9f);
        Assert.True(f.NoInternet.ActiveSelf);
        t.StepSeconds(0.2f);
        Assert.False(f.NoInternet.ActiveSelf);
    }

    [Fact]
    public void The_failure_notices_replace_each_other_and_go_with_the_first_timer()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Menu.RewardFailed();
        Assert.True(f.RewardFailed.ActiveSelf);
        t.StepSeconds(1f);
        // Raised 1 second after the first notice, whose timer keeps running. At 1 + 1.1 = 2.1
        // seconds that timer hides this notice as well, although it has been up for only 1.1
        // seconds.
        f.Menu.RewardUnavailibe();
        Assert.False(f.RewardFailed.ActiveSelf);
        Assert.True(f.RewardUnavailable.ActiveSelf);
        t.StepSeconds(1.1f);
        Assert.False(f.RewardUnavailable.ActiveSelf);
        Assert.False(f.RewardFailed.ActiveSelf);

        f.Menu.RewardFailed();
        Assert.True(f.RewardFailed.ActiveSelf);
        Assert.False(f.RewardUnavailable.ActiveSelf);
    }

    [Fact]
    public void The_notice_timer_also_hides_the_granted_notice()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        // Switched on by hand, so that the timer started by a different notice is what hides it.
        f.GrantedCanvas.SetActive(true);
        f.Menu.RewardUnavailibe();
        t.StepSeconds(2.1f);
        Assert.False(f.GrantedCanvas.ActiveSelf);
    }

    [Fact]
    public void Network_back_returns_to_the_vehicle_screen()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.AdCashCanvas.SetActive(true);
        // The menu was on the play screen until now, so Back goes to a fixed state and not to the
        // previous one.
        f.Button("adcash/Back").Click();
        Assert.False(f.AdCashCanvas.ActiveSelf);
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        t.Step();
        Assert.Equal(["VehicleSelection"], f.ShownScreens);
    }
}
