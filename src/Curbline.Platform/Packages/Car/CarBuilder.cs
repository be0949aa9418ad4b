using System.Numerics;

namespace Curbline.Platform;

/// <summary>The shape of a car for <see cref="CarBuilder"/>: the hull box, the wheels and their suspension.</summary>
public sealed record CarFrame(Vector3 HullSize, float Mass = 1200f, float WheelRadius = 0.34f, float Travel = 0.22f,
    float Wheelbase = 2.6f, float Track = 1.55f)
{
    /// <summary>Height of the hull's floor above the ground with the car at rest.</summary>
    public float Floor => WheelRadius + 0.05f;
}

/// <summary>Builds the physics of a car on a root object: the rigid body, the hull collider, four physics
/// wheels on children named "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" and the <see cref="CarController"/>.
/// The root's origin is on the ground under the car's centre; visuals are the caller's.</summary>
public static class CarBuilder
{
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static CarController Build(GameObject root, CarFrame frame)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(frame);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = frame.Mass;
        rb.AngularDrag = 0.3f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, frame.Floor + frame.HullSize.Y / 2f, 0f);
        hull.Size = frame.HullSize;

        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * frame.Track / 2f;
            float z = (i < 2 ? 1f : -1f) * frame.Wheelbase / 2f;
            var go = new GameObject(WheelNames[i], root.Transform);
            go.Transform.LocalPosition = new Vector3(x, frame.WheelRadius + frame.Travel * 0.5f, z);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = frame.WheelRadius;
            w.SuspensionDistance = frame.Travel;
            w.Spring = frame.Mass * 32f;
            w.Damper = frame.Mass * 3.2f;
            w.Mass = 18f;
            wheels[i] = w;
        }

        var car = root.AddComponent<CarController>();
        car.FrontLeftWheel = wheels[0];
        car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2];
        car.RearRightWheel = wheels[3];
        car.BodyMass = frame.Mass;
        car.CenterOfMassOffset = new Vector3(0f, frame.Floor + 0.1f, 0.05f);
        car.AntiRoll = frame.Mass * 6f;
        return car;
    }
}
