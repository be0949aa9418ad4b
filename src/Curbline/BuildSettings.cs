using Curbline.Game;

namespace Curbline;

/// <summary>The game's build settings, in one place: the links the play screen opens.</summary>
public static class BuildSettings
{
    public const string MakerStorePage = "https://curbline.example.com/more-games";
    public const string ShareLink = "https://curbline.example.com/share";
    public const string MakerSocialPage = "https://curbline.example.com/community";
    public const string GameStorePage = "https://curbline.example.com/";

    public static void Apply()
    {
        GameLinks.MakerStorePage = MakerStorePage;
        GameLinks.ShareLink = ShareLink;
        GameLinks.MakerSocialPage = MakerSocialPage;
        GameLinks.GameStorePage = GameStorePage;
    }
}
