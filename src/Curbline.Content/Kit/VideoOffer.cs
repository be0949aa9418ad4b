using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>A rewarded-video offer that tells the truth when videos are off: its button is hidden, or stays
/// greyed with "videos are off" on it, and the offer's text may say what that means.</summary>
public sealed class VideoOffer : Behaviour
{
    public const string OffLabel = "Videos are off";

    public UIButton? Button;
    public bool HideWhenOff;
    public UIText? Offer;
    public string OfferWhenOff = "";

    protected override void LateUpdate()
    {
        if (!RewardVideos.Of(Runtime).Off || !Button.IsAlive()) return;
        if (HideWhenOff)
        {
            if (Button.GameObject.ActiveSelf) Button.GameObject.SetActive(false);
            return;
        }
        Button.Interactable = false;
        if (Button.Label.IsAlive()) Button.Label.Text = OffLabel;
        if (Offer.IsAlive() && OfferWhenOff.Length > 0) Offer.Text = OfferWhenOff;
    }

    public static VideoOffer On(UIButton button, bool hideWhenOff = false, UIText? offer = null, string offerWhenOff = "")
    {
        var o = button.GameObject.AddComponent<VideoOffer>();
        o.Button = button;
        o.HideWhenOff = hideWhenOff;
        o.Offer = offer;
        o.OfferWhenOff = offerWhenOff;
        return o;
    }
}
