using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The ad network identifiers the menu's ad host is built with. They are settings of the build:
/// the executable sets them once at start-up, before the menu scene is built; empty ones make the networks
/// refuse their loads. Each runtime keeps its own.</summary>
public static class AdNetworkIds
{
    private sealed class Values : IRuntimeSystem
    {
        public string InterstitialUnit = "";
        public string BannerUnit = "";
        public string VideoGameId = "";
    }

    private static Values Current => GameRuntime.Current.GetSystem(static _ => new Values());

    /// <summary>Ad unit id of the interstitial network's full-screen ad.</summary>
    public static string InterstitialUnit { get => Current.InterstitialUnit; set => Current.InterstitialUnit = value ?? ""; }

    /// <summary>Ad unit id of the interstitial network's banner.</summary>
    public static string BannerUnit { get => Current.BannerUnit; set => Current.BannerUnit = value ?? ""; }

    /// <summary>The video network's game id.</summary>
    public static string VideoGameId { get => Current.VideoGameId; set => Current.VideoGameId = value ?? ""; }
}
