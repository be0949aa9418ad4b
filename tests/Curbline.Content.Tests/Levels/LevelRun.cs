using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Who rides a level in a timed run: the autopilot as built, or a cautious rider (the same
/// autopilot holding back: slow on the straights, braking early and gently for every corner).</summary>
public enum Rider { Autopilot, Cautious }

/// <summary>One level ridden from the spawn to its end on the starter bike, with the seconds of riding it
/// took (from the start of the ride to the level's clear or game over).</summary>
public sealed record LevelRunResult(int BuildIndex, bool Cleared, float Seconds, int Limit, GameState End)
{
    public float Share => Seconds / Limit;
}

internal static class LevelRun
{
    /// <summary>The cautious rider: a steady 40 km/h on the straights of every level, and braking at 2 m/s²,
    /// which starts its slowing for a corner well before the autopilot would.</summary>
    public static void MakeCautious(Autopilot driver)
    {
        driver.CruiseSpeed = 40f;
        driver.Deceleration = 2f;
    }

    public static LevelRunResult Ride(int buildIndex, Rider rider, Action<TestRuntime, GameControllerScript>? watch = null)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true);
        t.Store.SetInt("Cash", 2000);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var driver = GameObject.FindObjectOfType<Autopilot>()!;
        if (rider == Rider.Cautious) MakeCautious(driver);
        var layout = Levels.ByBuildIndex(buildIndex);
        float riding = 0f;
        t.StepUntil(() =>
        {
            if (gc.currentState == GameState.isGamePlay) riding += Time.DeltaTime;
            watch?.Invoke(t, gc);
            return gc.currentState is GameState.isLevelClear or GameState.isGameOver;
        }, maxFrames: 60 * (layout.TimeLimit + 30));
        return new LevelRunResult(buildIndex, gc.currentState == GameState.isLevelClear, riding, layout.TimeLimit, gc.currentState);
    }
}
