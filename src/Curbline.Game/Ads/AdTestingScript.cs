using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The ad test screen: each button asks the presenter for one placement; the last one moves on to
/// the first level.</summary>
public class AdTestingScript : Behaviour
{
    protected override void Start()
    {
        PlayerPrefs.SetInt(StoreKeys.AdGameOver, 0);
        PlayerPrefs.SetInt(StoreKeys.AdPause, 0);
        PlayerPrefs.SetInt(StoreKeys.AdClear, 0);
        PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 0);
        PlayerPrefs.SetInt(StoreKeys.AdHeyzapInter, 0);
        PlayerPrefs.SetInt(StoreKeys.AdHeyzapVedio, 0);
    }

    public void VideoNetwork() => PlayerPrefs.SetInt(StoreKeys.AdGameOver, 1);

    public void VideoNetworkReward() => PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);

    public void Chartboost() => PlayerPrefs.SetInt(StoreKeys.AdPause, 1);

    public void Admob() => PlayerPrefs.SetInt(StoreKeys.AdClear, 1);

    public void HeyzapInter() => PlayerPrefs.SetInt(StoreKeys.AdHeyzapInter, 1);

    public void HeyzapVideo() => PlayerPrefs.SetInt(StoreKeys.AdHeyzapVedio, 1);

    public void NextScene() => SceneManager.LoadScene(1);
}
