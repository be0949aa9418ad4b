using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Raises one placement flag per operation; bound to buttons or animation events.</summary>
public class adsController : Behaviour
{
    public void pauseAd() => PlayerPrefs.SetInt("adss_pause", 1);

    public void levelClear() => PlayerPrefs.SetInt("adss_clear", 1);

    public void gameOver() => PlayerPrefs.SetInt("adss_gameover", 1);

    public void rewardVideo() => PlayerPrefs.SetInt("adss_rewardVideo", 1);
}

/// <summary>A component without behaviour, kept for scenes that carry it.</summary>
public class tempAdsScript : Behaviour
{
}
