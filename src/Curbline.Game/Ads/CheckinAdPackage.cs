using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The ad check screen: each button asks the presenter for one placement. The buttons are named
/// after networks; which network serves a placement is the presenter's configuration.</summary>
public class CheckinAdPackage : Behaviour
{
    protected override void Start()
    {
        PlayerPrefs.SetInt(StoreKeys.AdGameOver, 0);
        PlayerPrefs.SetInt(StoreKeys.AdPause, 0);
        PlayerPrefs.SetInt(StoreKeys.AdClear, 0);
        PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 0);
        PlayerPrefs.SetInt(StoreKeys.AdColonyReward, 0);
    }

    public void ShowVideoAd() => PlayerPrefs.SetInt(StoreKeys.AdGameOver, 1);

    public void ShowVideoRewardAd() => PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);

    public void ShowChartboost() => PlayerPrefs.SetInt(StoreKeys.AdClear, 1);

    public void ShowHeyzapInter()
    {
    }

    public void ShowHeyzapVedio()
    {
    }

    public void ShowAdColony() => PlayerPrefs.SetInt(StoreKeys.AdColonyReward, 1);

    public void AdmobAd() => PlayerPrefs.SetInt(StoreKeys.AdPause, 1);
}
