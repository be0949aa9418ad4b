using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Whether rewarded videos can be watched in this run. They are off when the game runs without its
/// ad presenter (ads switched off), and then the video offers say so instead of silently doing nothing.</summary>
public sealed class RewardVideos : IRuntimeSystem
{
    public bool Off { get; set; }

    public static RewardVideos Of(GameRuntime runtime) => runtime.GetSystem(static _ => new RewardVideos());
}
