/*
 * Checks how ride times are rounded, stored, formatted and graded, first by calling MedalTargets
 * and LevelRecords directly, then by riding a LevelScene whose controller object carries a
 * LevelRecordKeeper. Bests are stored as whole centiseconds under a key per scene, so 900 in the
 * store reads as 9.00 seconds. The scene tests drive, step simulated time and end the level, then
 * compare the keeper's state and text with the store.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

/// <summary>Best times and medals: the medal boundaries, what a clear keeps, and the ride timer beside the
/// level controller.</summary>
public class LevelRecordTests
{
    private static readonly MedalTargets Targets = new(30f, 45f, 70f);

    /// <summary>
    /// The limits are inclusive: exactly 30 s is still gold, and 30.01 s drops to silver.
    /// </summary>
    public static TheoryData<float, Medal> MedalEdges => new()
    {
        { 12f, Medal.Gold },
        { 30f, Medal.Gold },
        { 30.01f, Medal.Silver },
        { 45f, Medal.Silver },
        { 45.01f, Medal.Bronze },
        { 70f, Medal.Bronze },
        { 70.01f, Medal.None },
    };

    [Theory]
    [MemberData(nameof(MedalEdges))]
    public void A_time_earns_the_medal_whose_target_it_meets(float seconds, Medal medal) =>
        Assert.Equal(medal, Targets.For(seconds));

    [Fact]
    public void A_level_without_targets_gives_no_medal() => Assert.Equal(Medal.None, default(MedalTargets).For(1f));

    /// <summary>Stored best (centiseconds, 0 for none), the new ride, whether it is a new best, the best after.</summary>
    public static TheoryData<int, float, bool, float?> Records => new()
    {
        { 0, 41.234f, true, 41.24f },
        { 4124, 41.234f, false, 41.24f },
        { 4124, 41.2f, true, 41.2f },
        { 4124, 50f, false, 41.24f },
        { -5, 50f, true, 50f },
        { int.MaxValue, 50f, true, 50f },
        { 0, 0f, false, null },
        { 0, float.NaN, false, null },
    };

    /// <summary>
    /// A ride is rounded up to whole centiseconds before it is compared: 41.234 s becomes 4124,
    /// which only ties a stored 4124, while 41.2 s becomes 4120 and wins. A stored -5 counts as no
    /// best, and a ride of zero or NaN is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_ride_is_kept_only_when_it_beats_the_best(int stored, float ride, bool newBest, float? after)
    {
        using var t = new Curbline.Platform.Tests.TestRuntime();
        // A row with 0 leaves the key unwritten, so it stands for a level that was never cleared.
        if (stored != 0) t.Store.SetInt(StoreKeys.BestTime(3), stored);
        Assert.Equal(newBest, LevelRecords.RecordTime(3, ride));
        var best = LevelRecords.BestTime(3);
        Assert.Equal(after.HasValue, best.HasValue);
        if (after is { } a) Assert.Equal(a, best!.Value, 3);
        // A record belongs to one scene: the key of the neighbouring scene stays untouched.
        Assert.Equal(0, t.Store.GetInt(StoreKeys.BestTime(4)));
    }

    /// <summary>
    /// Rounding up to tenths carries into the minutes: 59.96 s becomes 60.0 s and reads 1:00.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(41.21f, "0:41.3")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(125.5f, "2:05.5")]
    public void Times_read_as_minutes_seconds_and_tenths_never_faster_than_the_ride(float seconds, string text) =>
        Assert.Equal(text, LevelRecords.FormatTime(seconds));

    /// <summary>
    /// The keeper is added in the configure callback, so it exists before the first frame runs. The
    /// targets are a few seconds long to keep the simulated rides short.
    /// </summary>
    private static LevelScene Level(int storedBest = 0) => new(5,
        s => { if (storedBest > 0) s.SetInt(StoreKeys.BestTime(5), storedBest); },
        gc =>
        {
            var keeper = gc.GameObject.AddComponent<LevelRecordKeeper>();
            keeper.GoldTime = 3f;
            keeper.SilverTime = 6f;
            keeper.BronzeTime = 9f;
            keeper.TargetsText = new GameObject("Targets").AddComponent<UIText>();
            keeper.RecordText = new GameObject("Record").AddComponent<UIText>();
        });

    /// <summary>
    /// The ride is 2 s before the pause plus 2 s after it, about 4 s, which misses gold (3 s) and
    /// meets silver (6 s). The range allows for the extra frames that Drive and Step add.
    /// </summary>
    [Fact]
    public void The_ride_timer_skips_the_pause_and_a_clear_keeps_the_new_best()
    {
        using var level = Level(storedBest: 900);
        var keeper = level.Controller.GetComponent<LevelRecordKeeper>()!;
        Assert.Contains("gold 0:03.0", keeper.TargetsText!.Text);
        Assert.Contains("Your best: 0:09.0 (BRONZE)", keeper.TargetsText.Text);

        level.T.StepSeconds(3f); // the dialogues before the ride do not count
        level.Drive();
        level.T.StepSeconds(2f);
        level.Gc.pauseGame();
        level.T.StepSeconds(5f);
        level.Gc.pauseElements(2);
        level.T.StepSeconds(2f);
        level.Gc.LevelClear();
        level.T.Step();

        Assert.InRange(keeper.RideSeconds, 3.9f, 4.1f);
        Assert.True(keeper.NewBest);
        Assert.Equal(Medal.Silver, keeper.Earned);
        Assert.InRange(LevelRecords.BestTime(5)!.Value, 3.9f, 4.1f);
        Assert.StartsWith("NEW BEST 0:04.", keeper.RecordText!.Text);
        Assert.Contains("SILVER", keeper.RecordText.Text);
        Assert.Contains("(was 0:09.0)", keeper.RecordText.Text);
    }

    /// <summary>
    /// A stored 100 is 1.00 s, so the 2 s ride loses and the stored value stays as it was.
    /// </summary>
    [Fact]
    public void A_slower_clear_keeps_the_old_best_and_a_failed_ride_keeps_nothing()
    {
        using (var level = Level(storedBest: 100))
        {
            level.Drive();
            level.T.StepSeconds(2f);
            level.Gc.LevelClear();
            level.T.Step();
            var keeper = level.Controller.GetComponent<LevelRecordKeeper>()!;
            Assert.False(keeper.NewBest);
            Assert.Equal(100, level.Int(StoreKeys.BestTime(5)));
            Assert.StartsWith("Time 0:02.", keeper.RecordText!.Text);
            Assert.EndsWith("(best 0:01.0)", keeper.RecordText.Text);
        }
        using (var level = Level())
        {
            level.Drive();
            level.T.StepSeconds(2f);
            level.Gc.gameOver();
            level.T.Step(5);
            Assert.Equal(0, level.Int(StoreKeys.BestTime(5)));
        }
    }
}
