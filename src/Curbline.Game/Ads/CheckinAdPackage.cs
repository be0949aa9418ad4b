using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The ad check screen: each button asks the presenter for one placement. The buttons are named
/// after networks; which network serves a placement is the presenter's configuration.</summary>
public class CheckinAdPackage : Behaviour
{
    protected override void Start()
    {
        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
        PlayerPrefs.SetInt("adss_clear", 0);
        PlayerPrefs.SetInt("adss_rewardVideo", 0);
        PlayerPrefs.SetInt("adss_AdColonyReward", 0);
    }

    public void ShowVideoAd() => PlayerPrefs.SetInt("adss_gameover", 1);

    public void ShowVideoRewardAd() => PlayerPrefs.SetInt("adss_rewardVideo", 1);

    public void ShowChartboost() => PlayerPrefs.SetInt("adss_clear", 1);

    public void ShowHeyzapInter()
    {
    }

    public void ShowHeyzapVedio()
    {
    }

    public void ShowAdColony() => PlayerPrefs.SetInt("adss_AdColonyReward", 1);

    public void AdmobAd() => PlayerPrefs.SetInt("adss_pause", 1);
}
