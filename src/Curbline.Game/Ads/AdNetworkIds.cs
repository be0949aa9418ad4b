namespace Curbline.Game;

/// <summary>The ad network identifiers the menu's ad host is built with. They are settings of the build:
/// the executable sets them once at start-up, before the menu scene is built; empty ones make the networks
/// refuse their loads.</summary>
public static class AdNetworkIds
{
    private static string interstitialUnit = "";
    private static string bannerUnit = "";
    private static string videoGameId = "";

    /// <summary>Ad unit id of the interstitial network's full-screen ad.</summary>
    public static string InterstitialUnit { get => interstitialUnit; set => interstitialUnit = value ?? ""; }

    /// <summary>Ad unit id of the interstitial network's banner.</summary>
    public static string BannerUnit { get => bannerUnit; set => bannerUnit = value ?? ""; }

    /// <summary>The video network's game id.</summary>
    public static string VideoGameId { get => videoGameId; set => videoGameId = value ?? ""; }
}
