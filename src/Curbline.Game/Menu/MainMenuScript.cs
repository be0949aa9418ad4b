using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The main menu scene's controller (see <see cref="MainMenuBase"/>): the first run owns vehicle 0,
/// the free-cash button asks the ad presenter for a "DoubleScore" video, and two one-time claim messages.</summary>
public sealed class MainMenuScript : MainMenuBase
{
    public GameObject? ClaimCashMessage;
    public GameObject? ClaimBikeMessage;
    public MainMenuState currentState = MainMenuState.PlayScreen;
    public UISlider? qualitySlider;

    protected override MainMenuState ScreenState
    {
        get => currentState;
        set => currentState = value;
    }

    protected override int FirstRunProLevels => 1;
    protected override int FirstRunCash => 2000;
    protected override string RewardApprovalKey => StoreKeys.DoubleScoreApproved;
    protected override string MakerStorePage => GameLinks.MakerStorePage;
    protected override string ShareLink => GameLinks.ShareLink;
    protected override string MakerSocialPage => GameLinks.MakerSocialPage;

    protected override void Start()
    {
        Show(ClaimCashMessage, PlayerPrefs.GetInt(StoreKeys.ClaimCashGranted) != 1);
        Show(ClaimBikeMessage, PlayerPrefs.GetInt(StoreKeys.ClaimBikeGranted) != 1);
        base.Start();
    }

    protected override void WriteFirstRunExtras()
    {
        PlayerPrefs.SetInt(StoreKeys.Vehicle(0), 1);
        PlayerPrefs.SetFloat(StoreKeys.QualityValue, 0.5f);
    }

    protected override void OpenGameStore() => Application.OpenURL(GameLinks.GameStorePage);

    /// <summary>Asks the ad presenter for a rewarded video that pays cash.</summary>
    protected override void RequestCashVideo()
    {
        PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);
        PlayerPrefs.SetInt(StoreKeys.DoubleScoreNeeded, 1);
    }

    public void ClaimCash()
    {
        PlayerPrefs.SetInt(StoreKeys.ClaimCashGranted, 1);
    }

    public void ClaimBike()
    {
        PlayerPrefs.SetInt(StoreKeys.ClaimBikeGranted, 1);
    }
}
