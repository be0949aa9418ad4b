using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>What a race level adds to riding: the rider stays on through harder knocks, and the rival's brake
/// lights flash as it brakes into the corners.</summary>
public class RaceLevelEventTests
{
    [Fact]
    public void In_a_race_the_rider_takes_harder_knocks_and_the_rival_flashes_its_brake_lights_into_corners()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true);
        // The first race whose rival has a sharp corner to brake for.
        GameObject[] lights = [];
        foreach (var race in Curbline.Content.Levels.All.Where(l => l.Kind == LevelKind.Race))
        {
            t.Runtime.LoadSceneNow(race.BuildIndex);
            lights = GameObject.FindObjectsOfType<OpponentAnimationTrigger>().SelectMany(z => z.brakeLight).Distinct().ToArray();
            if (lights.Length > 0) break;
        }
        Assert.NotEmpty(lights);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        bool flashed = false;
        Assert.True(t.StepUntil(() =>
        {
            flashed |= lights.All(l => l.ActiveSelf);
            return flashed && gc.playerRef?.GetComponentInChildren<BikeAnimation>()?.CrashSpeed == RaceCourseBuilder.RaceCrashSpeed;
        }, 60 * 90), "no brake light flash, or the rider's crash speed unchanged");
        Assert.True(t.Log.Contains("On break light of opponent"));
        t.StepSeconds(1.2f);
        Assert.True(lights.All(l => !l.ActiveSelf) || t.Log.Count("On break light of opponent") > 2, "the lights go off after a second");
    }
}
