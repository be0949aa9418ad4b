/*
 * Runs the menu's advertising from the component's Start and Update. Start publishes the unit ids,
 * then sets up the network picked by menuAd unless a live AdsManager shows that this was already
 * done. Update polls every frame until a full-screen ad has been requested, because loading and
 * initialisation finish later. The flag that ends the polling and the AdsManager reference are
 * shared by all instances in one runtime, while the banner and interstitial objects belong to the
 * instance that created them. The listener methods mostly just log what the video network reports.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The menu's own ads: initialises the chosen network once per run, requests the banner, hands the
/// interstitial network's ad unit ids to the ad presenter through the store, and shows one full-screen ad
/// per start, by the chosen network first and the other one second. Rewards are served through the
/// placement flags, not here.</summary>
public class menu_ads : Behaviour, IVideoAdsLoadListener, IVideoAdsShowListener, IVideoAdsInitializationListener
{
    /// <summary>The network that serves the menu.</summary>
    public enum AdCompany
    {
        AdmobInter = 0,
        VideoNetVideo = 1,
        none = 2,
    }

    /// <summary>Values every <see cref="menu_ads"/> of one running game shares.</summary>
    private sealed class Shared : IRuntimeSystem
    {
        /// <summary>
        /// Cleared by every Start and set once a full-screen ad has been asked to show; while true,
        /// Update makes no further attempt.
        /// </summary>
        public bool DisplayedOnce;
        /// <summary>
        /// While this manager is alive, later Starts skip the network setup.
        /// </summary>
        public AdsManager? Instance;

        public static Shared Current => GameRuntime.Current.GetSystem(static _ => new Shared());
    }

    public string AdmobInterstitial = "";
    public string AdmobBanner = "";
    public string videoAdsGameId = "";
    public bool showBanner;
    public AdCompany menuAd = AdCompany.AdmobInter;
    private BannerView? bannerView;
    private InterstitialAd? interstitial;
    private readonly string _androidAdUnitIdbanner = "Banner_Android";
    private readonly string _androidAdUnitIdInterstitial = "Interstitial_Android";
    private readonly BannerPosition _bannerPosition = BannerPosition.BottomCenter;

    private static bool displayedOnce
    {
        get => Shared.Current.DisplayedOnce;
        set => Shared.Current.DisplayedOnce = value;
    }

    private static AdsManager? instance
    {
        get => Shared.Current.Instance;
        set => Shared.Current.Instance = value;
    }

    internal static bool DisplayedOnce => displayedOnce;
    internal BannerView? Banner => bannerView;
    internal InterstitialAd? Interstitial => interstitial;

    protected override void Start()
    {
        PlayerPrefs.SetString(StoreKeys.InterUnit, AdmobInterstitial ?? "");
        PlayerPrefs.SetString(StoreKeys.BannerUnit, AdmobBanner ?? "");
        // Reset outside the setup check below, so returning to the menu allows another ad even
        // though the network is not set up again.
        displayedOnce = false;
        if (!instance.IsAlive())
        {
            // Needs an AdsManager on the same object, since its being alive is what marks the
            // setup as done.
            instance = GetComponent<AdsManager>();
            // The value none matches no case, so no network is started and Update returns early
            // for it too.
            switch (menuAd)
            {
                case AdCompany.VideoNetVideo:
                    // An id shorter than five characters, such as "1234", is treated like a
                    // missing one: the network stays uninitialised and nothing is loaded.
                    if (!string.IsNullOrEmpty(videoAdsGameId) && videoAdsGameId.Length >= 5 && VideoAds.IsSupported())
                    {
                        VideoAds.Initialize(videoAdsGameId);
                        VideoAds.Banner.SetPosition(_bannerPosition);
                        LoadBanner();
                        LoadAd();
                    }
                    break;
                case AdCompany.AdmobInter:
                    RequestBanner();
                    RequestInterstitial();
                    break;
            }
        }
        // Runs on every Start, so placement requests raised before the menu opened are dropped.
        // The reward flag is left as it is.
        PlayerPrefs.SetInt(StoreKeys.AdGameOver, 0);
        PlayerPrefs.SetInt(StoreKeys.AdPause, 0);
        PlayerPrefs.SetInt(StoreKeys.AdClear, 0);
    }

    protected override void Update()
    {
        // Placed before the early return so the banner is still shown after the full-screen ad.
        // Only RequestBanner creates bannerView, so showBanner has no effect on the video
        // network's banner.
        if (showBanner && bannerView is not null) bannerView.Show();
        if (displayedOnce) return;
        switch (menuAd)
        {
            case AdCompany.none:
                return;
            case AdCompany.VideoNetVideo:
                if (!ShowVideoAds()) loadAdmobInterstitial();
                break;
            case AdCompany.AdmobInter:
                // The second attempt runs only if the first returned false. When both do,
                // displayedOnce stays false and the next frame tries again.
                if (!loadAdmobInterstitial()) ShowVideoAds();
                break;
            default:
                // Reached only by a value outside the enum, and then logged every frame because
                // nothing sets displayedOnce.
                Log.Error("Error");
                break;
        }
    }

    // --- interstitial network ------------------------------------------------------------------
    public void RequestBanner()
    {
        bannerView = new BannerView(AdmobBanner ?? "", AdSize.SmartBanner, AdPosition.Bottom);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
    }

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AdmobInterstitial ?? "");
        var request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
    }

    // --- video network -------------------------------------------------------------------------
    public void LoadBanner()
    {
        // Loading only starts here. OnBannerLoaded then calls ShowBannerAd, while a failure is
        // logged and not retried.
        VideoAds.Banner.Load(_androidAdUnitIdbanner, new BannerLoadOptions
        {
            LoadCallback = OnBannerLoaded,
            ErrorCallback = OnBannerError,
        });
    }

    public void ShowBannerAd()
    {
        VideoAds.Banner.Show(_androidAdUnitIdbanner, new BannerOptions
        {
            ClickCallback = OnBannerClicked,
            HideCallback = OnBannerHidden,
            ShowCallback = OnBannerShown,
        });
    }

    /// <summary>
    /// Passing this component as listener routes the outcome to OnVideoAdLoaded or
    /// OnVideoAdFailedToLoad.
    /// </summary>
    public void LoadAd() => VideoAds.Load(_androidAdUnitIdInterstitial, this);

    public void ShowAdInterstitial() => VideoAds.Show(_androidAdUnitIdInterstitial, this);

    /// <summary>Shows a full-screen ad by <see cref="menuAd"/>; true if one was shown.</summary>
    public bool loadAdmobInterstitial()
    {
        // The network is chosen by menuAd, not by the method's name. With AdmobInter and an
        // interstitial still loading it returns false and leaves displayedOnce alone; once
        // IsLoaded is true it shows the ad, sets the flag and returns true.
        if (menuAd == AdCompany.VideoNetVideo)
        {
            if (!VideoAds.IsInitialized) return false;
            ShowAdInterstitial();
        }
        else if (menuAd == AdCompany.AdmobInter)
        {
            if (interstitial is null || !interstitial.IsLoaded()) return false;
            interstitial.Show();
        }
        else
        {
            return false;
        }
        // Marks the request to show, not its outcome: OnVideoAdShowFailure only logs and leaves
        // the flag set.
        displayedOnce = true;
        return true;
    }

    /// <summary>Shows the video network's full-screen placement once the network is initialised.</summary>
    public bool ShowVideoAds()
    {
        // Unlike loadAdmobInterstitial this ignores menuAd, and initialisation is the only
        // condition it checks; it does not wait for OnVideoAdLoaded.
        if (!VideoAds.IsInitialized) return false;
        ShowAdInterstitial();
        displayedOnce = true;
        return true;
    }

    public void rewardThePlayer(bool reward)
    {
    }

    // --- callbacks -----------------------------------------------------------------------------
    public void OnBannerLoaded() => ShowBannerAd();

    public void OnBannerError(string message) => Log.Warning("Banner Error: " + message);

    public void OnBannerClicked()
    {
    }

    public void OnBannerShown()
    {
    }

    public void OnBannerHidden()
    {
    }

    public void OnVideoAdLoaded(string placementId) => Log.Info("Ad Loaded: " + placementId);

    public void OnVideoAdFailedToLoad(string placementId, VideoAdsLoadError error, string message) =>
        Log.Warning("Error loading Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnVideoAdShowFailure(string placementId, VideoAdsShowError error, string message) =>
        Log.Warning("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnVideoAdShowStart(string placementId)
    {
    }

    public void OnVideoAdShowClick(string placementId)
    {
    }

    public void OnVideoAdShowComplete(string placementId, VideoAdsShowCompletionState state)
    {
        // Other completion states pass silently, and no reward is granted here in any case.
        if (state == VideoAdsShowCompletionState.Completed) Log.Info("Video network rewarded ad completed.");
    }

    /// <summary>
    /// Only logs; Update notices the change by reading VideoAds.IsInitialized.
    /// </summary>
    public void OnInitializationComplete() => Log.Info("Video network initialization complete.");

    public void OnInitializationFailed(VideoAdsInitializationError error, string message) =>
        Log.Warning("Video network initialization failed: " + error + " - " + message);
}
