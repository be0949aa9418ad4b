namespace Curbline.Game;

/// <summary>The links behind the play screen's buttons. They are settings of the build: the executable sets
/// them once at start-up, before the menu scene runs; the defaults are placeholders on a reserved domain.</summary>
public static class GameLinks
{
    private static string makerStorePage = "https://example.com/curbline/more-games";
    private static string shareLink = "https://example.com/curbline/share";
    private static string makerSocialPage = "https://example.com/curbline/social";
    private static string gameStorePage = "https://example.com/curbline";

    /// <summary>The store's list of the maker's games.</summary>
    public static string MakerStorePage { get => makerStorePage; set => makerStorePage = value ?? ""; }

    /// <summary>A social-network share link carrying the game's store page.</summary>
    public static string ShareLink { get => shareLink; set => shareLink = value ?? ""; }

    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocialPage { get => makerSocialPage; set => makerSocialPage = value ?? ""; }

    /// <summary>The game's own store page.</summary>
    public static string GameStorePage { get => gameStorePage; set => gameStorePage = value ?? ""; }
}
