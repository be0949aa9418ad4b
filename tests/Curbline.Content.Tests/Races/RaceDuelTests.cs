using Curbline.Content.Tests.LevelScenes;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.Races;

/// <summary>The races are contests: the autopilot beats the rival in every race, by less than ten seconds,
/// and a cautious rider (braking early for every corner) loses the races with corners.</summary>
public class RaceDuelTests(ITestOutputHelper output)
{
    public static TheoryData<int, Rider> Duels()
    {
        var d = new TheoryData<int, Rider>();
        foreach (var l in RaceLevels.All) d.Add(l.BuildIndex, Rider.Autopilot);
        foreach (var l in RaceLevels.All) d.Add(l.BuildIndex, Rider.Cautious);
        return d;
    }

    [Theory]
    [MemberData(nameof(Duels))]
    public void The_rival_makes_a_race_of_it(int buildIndex, Rider rider)
    {
        var run = LevelRun.Ride(buildIndex, rider);
        output.WriteLine($"race {buildIndex} {rider}: {run.End} after {run.Seconds:F1} s; rider over the line at {run.RiderFinish:F1} s, rival at {run.RivalFinish:F1} s");
        if (rider == Rider.Autopilot)
        {
            Assert.True(run.Cleared, $"race {buildIndex} lost ({run.End})");
            Assert.NotNull(run.RiderFinish);
            Assert.NotNull(run.RivalFinish);
            Assert.InRange(run.RivalFinish!.Value - run.RiderFinish!.Value, 0f, 10f);
        }
        else if (buildIndex >= 18)
        {
            Assert.False(run.Cleared, $"race {buildIndex} won by the cautious rider");
        }
    }
}
