using System.Globalization;
using Curbline.Platform;

namespace Curbline.Ads;

/// <summary>Draws the presenter's ad over everything: a full-screen panel that swallows clicks, a title,
/// a countdown and a close button. Lives on an object that survives scene loads.</summary>
public sealed class AdOverlay : Behaviour
{
    // Nearer than anything else drawn, the house networks' banners and full-screen ad included.
    private const int PanelDepth = -1200;
    private static readonly Texture2D Solid = Texture2D.Solid(Color.White);

    internal AdPresenter? Presenter;

    /// <summary>The close button's rectangle on a screen of the given size.</summary>
    public static Rect CloseButtonRect(int width, int height) => new(width - 0.1f * width - 16f, 16f, 0.1f * width, 0.08f * height);

    protected override void OnGUI()
    {
        var ad = Presenter?.Current;
        if (ad is null) return;

        float w = Screen.Width, h = Screen.Height;
        var full = new Rect(0, 0, w, h);
        GUI.Depth = PanelDepth;
        // Opaque: the dialogue underneath must not show through the ad.
        GUI.Color = Color.FromBytes(13, 18, 31);
        GUI.DrawTexture(full, Solid);
        // An empty button under the panel's contents keeps clicks away from the game's widgets.
        GUI.Color = Color.Clear;
        GUI.Button(full, (Texture2D?)null);

        GUI.Depth = PanelDepth - 1;
        GUI.Color = Color.White;
        GUI.Alignment = TextAlign.MiddleCenter;
        GUI.FontSize = 48;
        string title = ad.Kind == AdKind.RewardedVideo ? "CURBLINE PRO RIDER PACK" : "CURBLINE - RIDE THE CITY";
        GUI.Label(new Rect(0, 0.3f * h, w, 0.12f * h), title);
        GUI.FontSize = 28;
        string seconds = Math.Ceiling(ad.Remaining).ToString(CultureInfo.InvariantCulture);
        string line = ad.Loading
            ? "Loading..."
            : ad.Kind == AdKind.RewardedVideo ? $"Reward in {seconds} s" : $"Closes in {seconds} s";
        GUI.Label(new Rect(0, 0.5f * h, w, 0.08f * h), line);

        GUI.FontSize = 24;
        if (GUI.Button(CloseButtonRect(Screen.Width, Screen.Height), "Close X")) Presenter!.Close();
    }
}
