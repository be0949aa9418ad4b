using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Who rides a level in a timed run: the autopilot as built, or a cautious rider (the same
/// autopilot holding back: slow on the straights, braking early and gently for every corner).</summary>
public enum Rider { Autopilot, Cautious }

/// <summary>One level ridden from the spawn to its end on the starter bike, with the seconds of riding it
/// took (from the start of the ride to the level's clear or game over) and, in a race, when the rider and the
/// rival crossed the finish line (seconds after green).</summary>
public sealed record LevelRunResult(int BuildIndex, bool Cleared, float Seconds, int Limit, GameState End, float? RiderFinish = null, float? RivalFinish = null)
{
    public float Share => Seconds / Limit;
}

internal static class LevelRun
{
    /// <summary>Takes a level of either edition on towards its ride as a player in a hurry would: the first
    /// control scheme, then, in a car, the engine. Call it every step until the ride is on.</summary>
    public static void ChooseFirstSchemeAndStart(LevelControllerBase gc)
    {
        switch (gc)
        {
            case GameControllerScript bike when bike.currentState == GameState.isControlSelection:
                bike.selectControls(0);
                break;
            case BackupGameControllerScript car when car.currentState == BackupGameControllerScript.GameState.isControlSelection:
                car.selectControls(0);
                break;
            case BackupGameControllerScript car when car.currentState == BackupGameControllerScript.GameState.isWaitForStart:
                car.toggleEngine();
                break;
        }
    }

    /// <summary>Sets the throttle, brake and steering of the player's bike or car.</summary>
    public static void Drive(GameObject vehicle, float throttle, float brake, float steer)
    {
        if (vehicle.GetComponentInChildren<MotorbikeController>() is { } bike)
        {
            bike.ThrottleInput = throttle;
            bike.BrakeInput = brake;
            bike.SteerInput = steer;
        }
        else if (vehicle.GetComponentInChildren<CarController>() is { } car)
        {
            car.ThrottleInput = throttle;
            car.BrakeInput = brake;
            car.HandbrakeInput = 0f;
            car.SteerInput = steer;
        }
    }

    /// <summary>The cautious rider: three quarters of the autopilot's cruising speed, and braking planned at
    /// 1.5 m/s², so it starts slowing for every corner long before the autopilot would.</summary>
    public static void MakeCautious(Autopilot driver)
    {
        driver.CruiseSpeed *= 0.75f;
        driver.Deceleration = 1.5f;
    }

    /// <summary>The cautious driver of the car edition, held back in the same way.</summary>
    public static void MakeCautious(CarAutopilot driver)
    {
        driver.CruiseSpeed *= 0.75f;
        driver.Deceleration = 1.5f;
    }

    /// <summary>One car level driven by the car autopilot (or its cautious driver) on the starter car.</summary>
    public static LevelRunResult Drive(int buildIndex, Rider rider)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true, GameEdition.Car);
        t.Store.SetInt("Cash", 5000);
        t.Store.SetInt("SelectedVehicle", 0);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        if (rider == Rider.Cautious) MakeCautious(GameObject.FindObjectOfType<CarAutopilot>()!);
        int limit = (int)new LevelId(buildIndex).CarTimeLimit(0);
        t.StepUntil(() => gc.currentState is BackupGameControllerScript.GameState.isLevelClear or BackupGameControllerScript.GameState.isGameOver,
            maxFrames: 60 * (limit + 30));
        float seconds = gc.GetComponent<LevelRecordKeeper>()!.RideSeconds;
        bool cleared = gc.currentState == BackupGameControllerScript.GameState.isLevelClear;
        return new LevelRunResult(buildIndex, cleared, seconds, limit, cleared ? GameState.isLevelClear : GameState.isGameOver);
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
        var end = gc.currentState;
        var standings = GameObject.FindObjectOfType<RaceStandings>();
        // A won race clears before the rival arrives: watch on until it crosses the line too.
        if (standings is not null && end == GameState.isLevelClear)
            t.StepUntil(() => standings.RivalFinish is not null, maxFrames: 60 * 20);
        return new LevelRunResult(buildIndex, end == GameState.isLevelClear, riding, layout.TimeLimit, end, standings?.RiderFinish, standings?.RivalFinish);
    }
}
