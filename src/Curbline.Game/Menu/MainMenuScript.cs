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
    protected override string RewardApprovalKey => "DoubleScoreApproved";
    protected override string MakerStorePage => GameLinks.MakerStorePage;
    protected override string ShareLink => GameLinks.ShareLink;
    protected override string MakerSocialPage => GameLinks.MakerSocialPage;

    protected override void Start()
    {
        Show(ClaimCashMessage, PlayerPrefs.GetInt("ClaimCashGranted") != 1);
        Show(ClaimBikeMessage, PlayerPrefs.GetInt("ClaimBikeGranted") != 1);
        base.Start();
    }

    protected override void WriteFirstRunExtras()
    {
        PlayerPrefs.SetInt("Vehicle 0", 1);
        PlayerPrefs.SetFloat("qualityValue", 0.5f);
    }

    protected override void OpenGameStore() => Application.OpenURL(GameLinks.GameStorePage);

    /// <summary>Asks the ad presenter for a rewarded video that pays cash.</summary>
    protected override void RequestCashVideo()
    {
        PlayerPrefs.SetInt("adss_rewardVideo", 1);
        PlayerPrefs.SetInt("DoubleScoreNeeded", 1);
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
