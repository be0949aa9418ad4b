using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The links behind the car edition menu's play-screen buttons: settings of the build, set once by
/// the executable before the menu runs; the defaults are placeholders on a reserved domain. Each runtime
/// keeps its own.</summary>
public static class CarEditionLinks
{
    private sealed class Values : IRuntimeSystem
    {
        public string MakerStorePage = "https://example.com/curbline-car/more-games";
        public string ShareLink = "https://example.com/curbline-car/share?url=https%3A%2F%2Fexample.com%2Fcurbline-car%2Fmore-games";
        public string MakerSocialPage = "https://example.com/curbline-car/social";
        public string GameStorePage = "https://example.com/curbline-car";
        // The desktop opens only web links, so the store application's form is a web address here too.
        public string GameStoreAppLink = "https://example.com/curbline-car/app?id=com.example.curbline.car";
    }

    private static Values Current => GameRuntime.Current.GetSystem(static _ => new Values());

    /// <summary>The store's list of the maker's games.</summary>
    public static string MakerStorePage { get => Current.MakerStorePage; set => Current.MakerStorePage = value ?? ""; }

    /// <summary>A social-network share link carrying the maker's store page.</summary>
    public static string ShareLink { get => Current.ShareLink; set => Current.ShareLink = value ?? ""; }

    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocialPage { get => Current.MakerSocialPage; set => Current.MakerSocialPage = value ?? ""; }

    /// <summary>The game's store page in its web form.</summary>
    public static string GameStorePage { get => Current.GameStorePage; set => Current.GameStorePage = value ?? ""; }

    /// <summary>The game's store page in the store application's own link form.</summary>
    public static string GameStoreAppLink { get => Current.GameStoreAppLink; set => Current.GameStoreAppLink = value ?? ""; }
}
