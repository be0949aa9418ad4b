using System.Reflection;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests;

/// <summary>Small level pieces the objective and vehicle tests share.</summary>
internal static class Fixtures
{
    /// <summary>Makes scene <paramref name="buildIndex"/> the active one (an empty scene).</summary>
    public static void InScene(TestRuntime t, int buildIndex)
    {
        t.Runtime.Scenes.Register(buildIndex, $"Level{buildIndex}", _ => { });
        t.Runtime.LoadSceneNow(buildIndex);
    }

    /// <summary>A level controller in its driving state, on an object tagged "GameController"; its level has
    /// no vehicle templates of its own.</summary>
    public static GameControllerScript Controller(TestRuntime t, int crashesThreshold = 3)
    {
        if (!t.Runtime.Scenes.Contains("Environment")) t.Runtime.Scenes.Register("Environment", _ => { });
        var go = t.Make("GameController");
        go.Tag = "GameController";
        var c = go.AddComponent<GameControllerScript>();
        c.crashesThreshold = crashesThreshold;
        t.Step();
        c.currentState = GameState.isGamePlay;
        return c;
    }

    public static GameObject Player(TestRuntime t, string name = "Bike")
    {
        var go = t.Make(name);
        go.Tag = "Player";
        return go;
    }

    /// <summary>Puts the motorbike controller into a given state, as its own physics step would. The
    /// controller must be disabled so that it does not step over the values.</summary>
    public static void SetBike(MotorbikeController bike, float? speed = null, int? gear = null, float? rpm = null,
        float? shiftPower = null, bool? grounded = null, float? steer = null)
    {
        if (speed is { } s) SetProperty(bike, nameof(MotorbikeController.Speed), s);
        if (grounded is { } gr) SetProperty(bike, nameof(MotorbikeController.IsGrounded), gr);
        if (steer is { } st) SetProperty(bike, nameof(MotorbikeController.Steer), st);
        if (gear is null && rpm is null && shiftPower is null) return;
        var drivetrain = typeof(MotorbikeController).GetProperty("Drivetrain", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(bike)
            ?? throw new MissingMemberException(nameof(MotorbikeController), "Drivetrain");
        if (gear is { } g) SetProperty(drivetrain, "Gear", g);
        if (rpm is { } r) SetProperty(drivetrain, "Rpm", r);
        if (shiftPower is { } p) SetProperty(drivetrain, "ShiftPower", p);
    }

    /// <summary>The values the active bike publishes for 3D gauges.</summary>
    public static void SetPublished(float rpm, float speed)
    {
        var shared = typeof(MotorbikeController).Assembly.GetType("Curbline.Platform.MotorbikeShared")
            ?.GetProperty("Current", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null)
            ?? throw new MissingMemberException("MotorbikeShared", "Current");
        var type = shared.GetType();
        (type.GetField("LastRpm") ?? throw new MissingFieldException(type.Name, "LastRpm")).SetValue(shared, rpm);
        (type.GetField("LastSpeed") ?? throw new MissingFieldException(type.Name, "LastSpeed")).SetValue(shared, speed);
    }

    private static void SetProperty(object target, string property, object value)
    {
        var p = target.GetType().GetProperty(property, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingMemberException(target.GetType().Name, property);
        p.SetValue(target, value);
    }
}
