/*
 * Measures how long the bike stays airborne while the autopilot rides each stunt level.
 * LevelRun.Ride calls the lambda at each check of its stop condition; the lambda sums frame time
 * in the captured air variable and stores a flight at touchdown. The assertions judge the list
 * once the ride is over.
 */
using Curbline.Game;
using Curbline.Platform;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The stunt levels' jumps fly: on the autopilot's ride through each stunt level the bike's longest
/// flight (no wheel on the ground) lasts at least 0.8 s, and the level still clears.</summary>
public class StuntJumpTests(ITestOutputHelper output)
{
    public static TheoryData<int> StuntLevels()
    {
        var d = new TheoryData<int>();
        foreach (var l in Content.StuntLevels.All) d.Add(l.BuildIndex);
        return d;
    }

    [Theory]
    [MemberData(nameof(StuntLevels))]
    public void The_main_jump_keeps_the_bike_in_the_air_for_at_least_0_8_s(int buildIndex)
    {
        var flights = new List<(float Seconds, float X, float Z)>();
        float air = 0f;
        var run = LevelRun.Ride(buildIndex, Rider.Autopilot, (_, gc) =>
        {
            var bike = gc.playerRef.IsAlive() ? gc.playerRef.GetComponent<MotorbikeController>() : null;
            if (bike is null || gc.currentState != GameState.isGamePlay) return;
            // A missing wheel fails its pattern, so it counts as not flying.
            bool flying = bike.FrontWheel is { IsGrounded: false } && bike.RearWheel is { IsGrounded: false };
            if (flying) air += Time.DeltaTime;
            else if (air > 0f)
            {
                var p = bike.Transform.Position;
                // A hop of 0.1 s is dropped, yet the timer still restarts. A flight is stored only
                // on landing, so one cut off by the level's end is not counted.
                if (air > 0.15f) flights.Add((air, p.X, p.Z));
                air = 0f;
            }
        });
        foreach (var f in flights) output.WriteLine($"flight {f.Seconds:F2} s, landed at ({f.X:F0}, {f.Z:F0})");
        Assert.True(run.Cleared, $"level {buildIndex} ended {run.End}");
        // The count is tested first because Max throws on an empty list.
        Assert.True(flights.Count > 0 && flights.Max(f => f.Seconds) >= 0.8f,
            $"level {buildIndex}: longest flight {(flights.Count == 0 ? 0 : flights.Max(f => f.Seconds)):F2} s");
    }
}
