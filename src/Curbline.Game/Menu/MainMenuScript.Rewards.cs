using Curbline.Platform;

namespace Curbline.Game;

// Rewarded cash: the free-cash request, the payment of an approval, the short-lived notices and the two
// one-time messages. The ad presenter answers through the store and through RewardFailed/RewardUnavailibe.
public sealed partial class MainMenuScript
{
    private const int RewardCash = 1000;

    /// <summary>Asks the ad presenter for a rewarded video that pays cash.</summary>
    public void FreeCash()
    {
        if (Application.InternetReachable)
        {
            PlayerPrefs.SetInt("adss_rewardVideo", 1);
            PlayerPrefs.SetInt("DoubleScoreNeeded", 1);
            return;
        }
        Log.Info("No Internet Coonnection");
        Show(noInternetConnection, true);
        Invoke(nameof(OffInternetStatus), 2f);
    }

    /// <summary>Pays each approval once: it is written back to 0 in the same frame.</summary>
    private void PayApprovedReward()
    {
        if (PlayerPrefs.GetInt("DoubleScoreApproved") != 1) return;
        // Saturate rather than wrap: a wrapped balance would turn the player's cash negative.
        long cash = (long)PlayerPrefs.GetInt("Cash") + RewardCash;
        PlayerPrefs.SetInt("Cash", (int)Math.Min(cash, int.MaxValue));
        SetText(cashPlaceHolder, CashText());
        PlayerPrefs.SetInt("DoubleScoreApproved", 0);
    }

    public void NetworkBackButton()
    {
        Show(adCashCanvas, false);
        currentState = MainMenuState.VehicleSelectionScreen;
        Show(vehicleSelectionCanvas, true);
    }

    /// <summary>Called by the ad presenter when a rewarded video failed.</summary>
    public void RewardFailed()
    {
        if (rewardUnavailibleCanvas.IsAlive() && rewardUnavailibleCanvas.ActiveSelf) rewardUnavailibleCanvas.SetActive(false);
        Show(rewardFailedCanvas, true);
        Invoke(nameof(OffInternetStatus), 2f);
    }

    /// <summary>Called by the ad presenter when no rewarded video is available.</summary>
    public void RewardUnavailibe()
    {
        if (rewardFailedCanvas.IsAlive() && rewardFailedCanvas.ActiveSelf) rewardFailedCanvas.SetActive(false);
        Show(rewardUnavailibleCanvas, true);
        Invoke(nameof(OffInternetStatus), 2f);
    }

    /// <summary>Hides every notice; scheduled 2 seconds after a notice is shown.</summary>
    public void OffInternetStatus()
    {
        Show(noInternetConnection, false);
        Show(rewardFailedCanvas, false);
        Show(rewardUnavailibleCanvas, false);
        Show(grantedcanvas, false);
    }

    public void ClaimCash()
    {
        PlayerPrefs.SetInt("ClaimCashGranted", 1);
    }

    public void ClaimBike()
    {
        PlayerPrefs.SetInt("ClaimBikeGranted", 1);
    }
}
