using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The links behind the play screen's buttons. They are settings of the build: the executable sets
/// them once at start-up, before the menu scene runs; the defaults are placeholders on a reserved domain.
/// Each runtime keeps its own.</summary>
public static class GameLinks
{
    private sealed class Values : IRuntimeSystem
    {
        public string MakerStorePage = "https://example.com/curbline/more-games";
        public string ShareLink = "https://example.com/curbline/share";
        public string MakerSocialPage = "https://example.com/curbline/social";
        public string GameStorePage = "https://example.com/curbline";
    }

    private static Values Current => GameRuntime.Current.GetSystem(static _ => new Values());

    /// <summary>The store's list of the maker's games.</summary>
    public static string MakerStorePage { get => Current.MakerStorePage; set => Current.MakerStorePage = value ?? ""; }

    /// <summary>A social-network share link carrying the game's store page.</summary>
    public static string ShareLink { get => Current.ShareLink; set => Current.ShareLink = value ?? ""; }

    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocialPage { get => Current.MakerSocialPage; set => Current.MakerSocialPage = value ?? ""; }

    /// <summary>The game's own store page.</summary>
    public static string GameStorePage { get => Current.GameStorePage; set => Current.GameStorePage = value ?? ""; }
}
