using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The reset offer stays out of sight from the level's first frame until the crash limit, and the
/// spawned rider still holds it.</summary>
public class ResetOfferTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_reset_offer_is_hidden_from_the_first_frame_and_known_to_the_rider(int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var panel = gc.Crash_ResetPanel!;
        Assert.False(panel.ActiveInHierarchy);
        t.Step(3);
        Assert.False(panel.ActiveInHierarchy);

        gc.selectControls(0);
        t.Step(3);
        var rider = gc.playerRef!.GetComponentInChildren<BikeAnimation>(true)!;
        Assert.Same(panel, rider.ResetPanel);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
