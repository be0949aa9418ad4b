using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The notices a screen (the menu or a level) shows when the ad presenter cannot give a rewarded
/// video: one at a time, hidden again after <see cref="Seconds"/>.</summary>
internal static class RewardNotices
{
    public const float Seconds = 2f;

    /// <summary>Shows <paramref name="notice"/> in place of <paramref name="other"/>.</summary>
    public static void Show(GameObject? notice, GameObject? other)
    {
        if (other.IsAlive() && other.ActiveSelf) other.SetActive(false);
        if (notice.IsAlive()) notice.SetActive(true);
    }
}
