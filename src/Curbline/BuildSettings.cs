using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>The game's build settings, in one place: the links the play screen opens.</summary>
public static class BuildSettings
{
    public const string MakerStorePage = "https://curbline.example.com/more-games";
    public const string ShareLink = "https://curbline.example.com/share";
    public const string MakerSocialPage = "https://curbline.example.com/community";
    public const string GameStorePage = "https://curbline.example.com/";

    // The car edition's links.
    public const string CarMakerStorePage = "https://curbline.example.com/studio";
    public const string CarShareLink = "https://curbline.example.com/share?url=https%3A%2F%2Fcurbline.example.com%2Fstudio";
    public const string CarMakerSocialPage = "https://curbline.example.com/studio/community";
    public const string CarGameStorePage = "https://curbline.example.com/car";
    public const string CarGameStoreAppLink = "https://curbline.example.com/car/app";

    /// <summary>Ad network identifiers come from the environment when set there; the defaults are the desktop
    /// house-ad units of the simulated networks.</summary>
    public static string AdInterstitialUnit => Setting("CURBLINE_AD_INTERSTITIAL_UNIT", "curbline-desktop-interstitial");
    public static string AdBannerUnit => Setting("CURBLINE_AD_BANNER_UNIT", "curbline-desktop-banner");
    public static string VideoAdsGameId => Setting("CURBLINE_VIDEO_ADS_GAME_ID", "curbline-desktop-video");

    /// <summary>Gives <paramref name="runtime"/> these settings (and makes it the current runtime).</summary>
    public static void Apply(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        AdNetworkIds.InterstitialUnit = AdInterstitialUnit;
        AdNetworkIds.BannerUnit = AdBannerUnit;
        AdNetworkIds.VideoGameId = VideoAdsGameId;
        GameLinks.MakerStorePage = MakerStorePage;
        GameLinks.ShareLink = ShareLink;
        GameLinks.MakerSocialPage = MakerSocialPage;
        GameLinks.GameStorePage = GameStorePage;
        CarEditionLinks.MakerStorePage = CarMakerStorePage;
        CarEditionLinks.ShareLink = CarShareLink;
        CarEditionLinks.MakerSocialPage = CarMakerSocialPage;
        CarEditionLinks.GameStorePage = CarGameStorePage;
        CarEditionLinks.GameStoreAppLink = CarGameStoreAppLink;
    }

    private static string Setting(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
