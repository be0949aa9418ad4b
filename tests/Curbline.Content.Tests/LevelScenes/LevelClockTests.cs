using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The clocks are fair: the autopilot clears every level with at most 60 % of its limit used, and
/// a cautious rider still clears the parking and stunt levels in time; the same for the car edition's levels
/// and its autopilot.</summary>
public class LevelClockTests(ITestOutputHelper output)
{
    public static TheoryData<int, Rider> Runs()
    {
        var d = new TheoryData<int, Rider>();
        foreach (var l in Levels.All) d.Add(l.BuildIndex, Rider.Autopilot);
        foreach (var l in Levels.All)
            if (l.Kind is not (LevelKind.Race or LevelKind.Speed)) d.Add(l.BuildIndex, Rider.Cautious);
        return d;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_level_is_cleared_well_inside_its_limit(int buildIndex, Rider rider)
    {
        var run = LevelRun.Ride(buildIndex, rider);
        output.WriteLine($"level {buildIndex} {rider}: {run.End} after {run.Seconds:F1} s of {run.Limit} s ({run.Share:P0})");
        Assert.True(run.Cleared, $"level {buildIndex} ended {run.End} after {run.Seconds:F1} s");
        if (rider == Rider.Autopilot) Assert.True(run.Share <= 0.6f, $"level {buildIndex}: {run.Seconds:F1} s of {run.Limit} s");
    }

    public static TheoryData<int, Rider> CarRuns()
    {
        var d = new TheoryData<int, Rider>();
        foreach (var l in CarContent.Levels)
        {
            d.Add(l.BuildIndex, Rider.Autopilot);
            d.Add(l.BuildIndex, Rider.Cautious);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(CarRuns))]
    public void The_car_level_is_cleared_well_inside_its_limit(int buildIndex, Rider rider)
    {
        var run = LevelRun.Drive(buildIndex, rider);
        output.WriteLine($"car level {buildIndex} {rider}: {run.End} after {run.Seconds:F1} s of {run.Limit} s ({run.Share:P0})");
        Assert.True(run.Cleared, $"car level {buildIndex} ended {run.End} after {run.Seconds:F1} s");
        if (rider == Rider.Autopilot) Assert.True(run.Share <= 0.6f, $"car level {buildIndex}: {run.Seconds:F1} s of {run.Limit} s");
    }
}
