using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Raises one placement flag per operation; bound to buttons or animation events.</summary>
public class adsController : Behaviour
{
    public void pauseAd() => PlayerPrefs.SetInt(StoreKeys.AdPause, 1);

    public void levelClear() => PlayerPrefs.SetInt(StoreKeys.AdClear, 1);

    public void gameOver() => PlayerPrefs.SetInt(StoreKeys.AdGameOver, 1);

    public void rewardVideo() => PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);
}

/// <summary>A component without behaviour, kept for scenes that carry it.</summary>
public class tempAdsScript : Behaviour
{
}
