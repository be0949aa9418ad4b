using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>The game's build settings, in one place: the links the play screen opens and the ad units.</summary>
public static class BuildSettings
{
    // The play screen's links. The game has no pages of its own yet, so a build sets them from the
    // environment; a link left unset gets no button on the play screen.
    public static string MakerStorePage => Setting("CURBLINE_LINK_MORE_GAMES", "");
    public static string ShareLink => Setting("CURBLINE_LINK_SHARE", "");
    public static string MakerSocialPage => Setting("CURBLINE_LINK_COMMUNITY", "");
    public static string GameStorePage => Setting("CURBLINE_LINK_GAME", "");

    // The car edition's links.
    public static string CarMakerStorePage => Setting("CURBLINE_CAR_LINK_MORE_GAMES", "");
    public static string CarShareLink => Setting("CURBLINE_CAR_LINK_SHARE", "");
    public static string CarMakerSocialPage => Setting("CURBLINE_CAR_LINK_COMMUNITY", "");
    public static string CarGameStorePage => Setting("CURBLINE_CAR_LINK_GAME", "");
    public static string CarGameStoreAppLink => Setting("CURBLINE_CAR_LINK_GAME_APP", CarGameStorePage);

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
