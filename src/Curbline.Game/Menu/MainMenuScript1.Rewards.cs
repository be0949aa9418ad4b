using Curbline.Platform;

namespace Curbline.Game;

// Rewarded cash: the payment of an approval ("Rewarded", written by the ad presenter), the free-cash button
// and the short-lived notices.
public sealed partial class MainMenuScript1
{
    private const int RewardCash = 1000;

    /// <summary>The free-cash button: this menu never asks for a video itself (the ad presenter pays
    /// "Rewarded" when it has shown one); without a connection it says so.</summary>
    public void FreeCash()
    {
        if (Application.InternetReachable) return;
        Log.Info("No Internet Coonnection");
        Show(noInternetConnection, true);
        Invoke(nameof(OffInternetStatus), 2f);
    }

    /// <summary>Pays each approval once: it is written back to 0 in the same frame.</summary>
    private void PayApprovedReward()
    {
        if (PlayerPrefs.GetInt("Rewarded") != 1) return;
        // Saturate rather than wrap: a wrapped balance would turn the player's cash negative.
        long cash = (long)PlayerPrefs.GetInt("Cash") + RewardCash;
        PlayerPrefs.SetInt("Cash", (int)Math.Min(cash, int.MaxValue));
        SetText(cashPlaceHolder, CashText());
        PlayerPrefs.SetInt("Rewarded", 0);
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

}
