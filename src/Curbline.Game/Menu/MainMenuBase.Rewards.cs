using Curbline.Platform;

namespace Curbline.Game;

// Rewarded cash: the free-cash button, the payment of an approval and the short-lived notices. The ad
// presenter answers through the store and through RewardFailed/RewardUnavailibe.
public abstract partial class MainMenuBase
{
    private const int RewardCash = 1000;

    /// <summary>The store key the ad presenter sets to 1 when a rewarded video has earned the cash.</summary>
    protected abstract string RewardApprovalKey { get; }

    /// <summary>Online: what the free-cash button asks of the ad presenter (nothing unless overridden).</summary>
    protected virtual void RequestCashVideo()
    {
    }

    /// <summary>The free-cash button: online it makes this menu's request; without a connection it says so.</summary>
    public void FreeCash()
    {
        if (Application.InternetReachable)
        {
            RequestCashVideo();
            return;
        }
        Log.Info("No Internet Coonnection");
        Show(noInternetConnection, true);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>Pays each approval once: it is written back to 0 in the same frame.</summary>
    private void PayApprovedReward()
    {
        if (PlayerPrefs.GetInt(RewardApprovalKey) != 1) return;
        Wallet.AddCash(RewardCash);
        SetText(cashPlaceHolder, CashText());
        PlayerPrefs.SetInt(RewardApprovalKey, 0);
    }

    public void NetworkBackButton()
    {
        Show(adCashCanvas, false);
        ScreenState = MainMenuState.VehicleSelectionScreen;
        Show(vehicleSelectionCanvas, true);
    }

    /// <summary>Called by the ad presenter when a rewarded video failed.</summary>
    public void RewardFailed()
    {
        RewardNotices.Show(rewardFailedCanvas, rewardUnavailibleCanvas);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>Called by the ad presenter when no rewarded video is available.</summary>
    public void RewardUnavailibe()
    {
        RewardNotices.Show(rewardUnavailibleCanvas, rewardFailedCanvas);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>Hides every notice; scheduled 2 seconds after a notice is shown.</summary>
    public void OffInternetStatus()
    {
        Show(noInternetConnection, false);
        Show(rewardFailedCanvas, false);
        Show(rewardUnavailibleCanvas, false);
        Show(grantedcanvas, false);
    }
}
