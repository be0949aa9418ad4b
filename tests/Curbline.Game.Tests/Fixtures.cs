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
        if (speed is { } s) Set(bike, nameof(MotorbikeController.Speed), s);
        if (gear is { } g) Set(bike, nameof(MotorbikeController.CurrentGear), g);
        if (rpm is { } r) Set(bike, nameof(MotorbikeController.MotorRpm), r);
        if (shiftPower is { } p) Set(bike, nameof(MotorbikeController.ShiftPower), p);
        if (grounded is { } gr) Set(bike, nameof(MotorbikeController.IsGrounded), gr);
        if (steer is { } st) Set(bike, nameof(MotorbikeController.Steer), st);
    }

    /// <summary>The values the active bike publishes for 3D gauges.</summary>
    public static void SetPublished(float rpm, float speed)
    {
        Set(null, nameof(MotorbikeController.LastRpm), rpm);
        Set(null, nameof(MotorbikeController.LastSpeed), speed);
    }

    private static void Set(MotorbikeController? bike, string property, object value)
    {
        var p = typeof(MotorbikeController).GetProperty(property, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            ?? throw new MissingMemberException(nameof(MotorbikeController), property);
        p.SetValue(bike, value);
    }
}
