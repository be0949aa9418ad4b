using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Ads configuration on the host object of <see cref="menu_ads"/>: which network serves each
/// placement. The ad presenter owns that choice; these fields are scene data kept for it.</summary>
public class AdsManager : Singleton<AdsManager>
{
    /// <summary>Networks a placement can be served by.</summary>
    public enum AdCompany
    {
        AdmobInter = 0,
        VideoNetVideo = 1,
        VideoNetRewardVideo = 2,
    }

    public AdCompany pauseAd;
    public AdCompany gameOverAd;
    public AdCompany levelClearAd;
    public AdCompany rewardVideo;
    public GameObject? NoAdsAvailable;
}
