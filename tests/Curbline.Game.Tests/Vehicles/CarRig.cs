/*
 * Builds the ground, cars and routes that the driving tests share. Body makes the common chassis
 * with its four wheels and sound source, and the two car methods add a driver and its engine
 * settings on top. Ground has its surface at height 0, and the car heights are worked out from
 * that, so the two belong together. The caller steps the runtime; nothing here does.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

/// <summary>Test cars built from the engine's parts: a 1000 kg box on four wheel colliders, and a flat
/// ground to drive on.</summary>
internal static class CarRig
{
    public static BoxCollider Ground(TestRuntime t, float size = 600f)
    {
        var box = t.Make<BoxCollider>("Ground");
        box.Size = new Vector3(size, 1f, size);
        // Lowered by half its thickness so that the top face lies at y 0.
        box.Transform.Position = new Vector3(0, -0.5f, 0);
        return box;
    }

    /// <summary>
    /// A new array on each read, so a test that alters one car's ratios does not touch another's.
    /// </summary>
    public static float[] Ratios => [1.6f, 1.2f, 0.9f];

    /// <summary>A car whose wheels rest on the ground at <paramref name="position"/>, with an AI driver.</summary>
    public static AICar_Script AICar(TestRuntime t, Vector3 position, float heading = 0f, GameObject? container = null, Action<AICar_Script>? setup = null)
    {
        var root = Body(t, position, heading, out var fl, out var fr, out var rl, out var rr);
        // The car stays inactive until its wheels, gears and route are set, so the driver does not
        // start half wired. The setup callback runs last before activation and can override these
        // values.
        root.SetActive(false);
        var ai = root.AddComponent<AICar_Script>();
        ai.FrontLeftWheel = fl;
        ai.FrontRightWheel = fr;
        ai.RearLeftWheel = rl;
        ai.RearRightWheel = rr;
        ai.GearRatio = Ratios;
        ai.MaxEngineRPM = 400f;
        ai.MinEngineRPM = 150f;
        ai.EngineTorque = 300f;
        ai.steeringSharpness = 20f;
        ai.waypointContainer = container;
        setup?.Invoke(ai);
        root.SetActive(true);
        return ai;
    }

    public static PlayerCar PlayerCar(TestRuntime t, Vector3 position)
    {
        // The rear wheels exist and carry the car, but this driver is handed only the front pair.
        var root = Body(t, position, 0f, out var fl, out var fr, out _, out _);
        var car = root.AddComponent<PlayerCar>();
        car.FrontLeftWheel = fl;
        car.FrontRightWheel = fr;
        car.GearRatio = Ratios;
        car.MaxEngineRPM = 400f;
        car.MinEngineRPM = 150f;
        car.EngineTorque = 400f;
        return car;
    }

    private static GameObject Body(TestRuntime t, Vector3 position, float heading,
        out WheelCollider fl, out WheelCollider fr, out WheelCollider rl, out WheelCollider rr)
    {
        var root = t.Make("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.45f, 0);
        body.Size = new Vector3(1.8f, 0.8f, 4f);
        WheelCollider Wheel(string name, float x, float z)
        {
            var go = t.Make(name, root.Transform);
            go.Transform.LocalPosition = new Vector3(x, 0f, z);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.2f;
            w.Spring = 30000f;
            w.Damper = 3000f;
            return w;
        }
        fl = Wheel("FL", -0.8f, 1.3f);
        fr = Wheel("FR", 0.8f, 1.3f);
        rl = Wheel("RL", -0.8f, -1.3f);
        rr = Wheel("RR", 0.8f, -1.3f);
        root.AddComponent<AudioSource>().Loop = true;
        // Heading is in degrees: 0 faces +Z, where the front wheels are, and 90 faces +X.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        // With the root 0.45 up and a wheel radius of 0.35, 0.1 of the 0.2 suspension travel
        // remains between wheel and ground.
        root.Transform.SetPositionAndRotation(position + new Vector3(0, 0.45f, 0), rot);
        return root;
    }

    /// <summary>A waypoint container with one child per point, in order.</summary>
    public static GameObject Route(TestRuntime t, params Vector3[] points)
    {
        var container = t.Make("Route");
        for (int i = 0; i < points.Length; i++) t.Make($"Waypoint {i}", container.Transform).Transform.Position = points[i];
        return container;
    }

    /// <summary>
    /// Length of the full velocity, sideways and vertical motion included. The component must sit
    /// on the object that holds the Rigidbody.
    /// </summary>
    public static float Speed(Component car) => car.GetComponent<Rigidbody>()!.Velocity.Length();
}
