using Curbline.Platform;

namespace Curbline.Tests;

/// <summary>The launch draws shadows as the player last left the in-level toggle.</summary>
public sealed class SavedShadowsTests
{
    [Theory]
    [InlineData(null, 1)] // never toggled: the default, shadows
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]    // not a value the toggle writes: left alone
    [InlineData(-1, 1)]
    public void The_saved_choice_sets_the_quality_level(int? saved, int expected)
    {
        var store = new MemoryStore();
        if (saved is { } v) store.SetInt("shadows", v);
        using var runtime = new GameRuntime(new RuntimeOptions { Store = store, Log = new CapturingLogSink() });
        GameSetup.ApplySavedShadows(runtime);
        Assert.Equal(expected, RenderWorld.Of(runtime).QualityLevel);
    }
}
