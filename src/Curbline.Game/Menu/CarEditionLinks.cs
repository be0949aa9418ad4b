namespace Curbline.Game;

/// <summary>The links behind the car edition menu's play-screen buttons: settings of the build, set once by
/// the executable before the menu runs; the defaults are placeholders on a reserved domain.</summary>
public static class CarEditionLinks
{
    private static string makerStorePage = "https://example.com/curbline-car/more-games";
    private static string shareLink = "https://example.com/curbline-car/share?url=https%3A%2F%2Fexample.com%2Fcurbline-car%2Fmore-games";
    private static string makerSocialPage = "https://example.com/curbline-car/social";
    private static string gameStorePage = "https://example.com/curbline-car";
    // The desktop opens only web links, so the store application's form is a web address here too.
    private static string gameStoreAppLink = "https://example.com/curbline-car/app?id=com.example.curbline.car";

    /// <summary>The store's list of the maker's games.</summary>
    public static string MakerStorePage { get => makerStorePage; set => makerStorePage = value ?? ""; }

    /// <summary>A social-network share link carrying the maker's store page.</summary>
    public static string ShareLink { get => shareLink; set => shareLink = value ?? ""; }

    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocialPage { get => makerSocialPage; set => makerSocialPage = value ?? ""; }

    /// <summary>The game's store page in its web form.</summary>
    public static string GameStorePage { get => gameStorePage; set => gameStorePage = value ?? ""; }

    /// <summary>The game's store page in the store application's own link form.</summary>
    public static string GameStoreAppLink { get => gameStoreAppLink; set => gameStoreAppLink = value ?? ""; }
}
