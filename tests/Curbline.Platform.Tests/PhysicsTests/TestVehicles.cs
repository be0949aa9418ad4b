using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>A plain four-wheeled test car and a two-wheeled test bike built from the engine's parts.</summary>
internal sealed class TestCar
{
    public required Rigidbody Body;
    public required WheelCollider FrontLeft, FrontRight, RearLeft, RearRight;
    public WheelCollider[] All => [FrontLeft, FrontRight, RearLeft, RearRight];
    public Transform Transform => Body.Transform;
    public float Speed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    /// <summary>A 1200 kg car whose wheels rest on the ground at height <paramref name="groundY"/> (position is the ground point under its centre).</summary>
    public static TestCar Build(TestRuntime t, Vector3 position, Quaternion? rotation = null, float mass = 1200f)
    {
        var root = t.Make("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.35f, 0);
        body.Size = new Vector3(1.8f, 0.7f, 4f);
        WheelCollider Wheel(string name, float x, float z) => FitWheel(t, root.Transform, name, x, z);
        var car = new TestCar
        {
            Body = rb,
            FrontLeft = Wheel("FL", -0.8f, 1.3f),
            FrontRight = Wheel("FR", 0.8f, 1.3f),
            RearLeft = Wheel("RL", -0.8f, -1.3f),
            RearRight = Wheel("RR", 0.8f, -1.3f),
        };
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        var rot = rotation ?? Quaternion.Identity;
        // At rest the wheel centres sit half the travel below their anchors: 0.45 m above the ground.
        root.Transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(0, 0.55f, 0), rot), rot);
        return car;
    }

    /// <summary>One of the car's wheels under <paramref name="body"/>, at (x, z) in its frame.</summary>
    public static WheelCollider FitWheel(TestRuntime t, Transform body, string name, float x, float z)
    {
        var go = t.Make(name, body);
        go.Transform.LocalPosition = new Vector3(x, -0.1f, z);
        var w = go.AddComponent<WheelCollider>();
        w.Radius = 0.35f;
        w.SuspensionDistance = 0.2f;
        w.Spring = 35000f;
        w.Damper = 3500f;
        return w;
    }

    public void Drive(float motor, float brake = 0f, float steer = 0f)
    {
        foreach (var w in All)
        {
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
        FrontLeft.SteerAngle = FrontRight.SteerAngle = steer;
    }
}

/// <summary>Holds a bike upright like a rider would: a roll torque towards the lean the turn needs.</summary>
internal sealed class BikeStabiliser : Behaviour
{
    public Rigidbody? Body;
    public WheelCollider? Front;
    public float Stiffness = 4000f;
    public float Damping = 300f;

    protected internal override void FixedUpdate()
    {
        if (Body is null || Front is null) return;
        var t = Body.Transform;
        float speed = MathF.Max(1f, Vector3.Dot(Body.Velocity, t.Forward));
        // The lean that balances the turn the front wheel steers: tan(lean) = v^2 / (g R), R = wheelbase / tan(steer).
        float steer = Front.SteerAngle * Mathf.Deg2Rad;
        float lean = MathF.Atan(speed * speed * MathF.Tan(steer) / (9.81f * 1.4f));
        var wantedUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(t.Forward, -lean));
        var error = Vector3.Cross(t.Up, wantedUp);
        float roll = Vector3.Dot(error, t.Forward);
        float rollRate = Vector3.Dot(Body.AngularVelocity, t.Forward);
        Body.AddTorque(t.Forward * (roll * Stiffness - rollRate * Damping));
    }
}

internal sealed class TestBike
{
    public required Rigidbody Body;
    public required WheelCollider Front, Rear;
    public float Speed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    public static TestBike Build(TestRuntime t, Vector3 position)
    {
        var root = t.Make("Bike");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 220f;
        var frame = root.AddComponent<BoxCollider>();
        frame.Center = new Vector3(0, 0.45f, 0);
        frame.Size = new Vector3(0.3f, 0.5f, 1.6f);
        WheelCollider Wheel(string name, float z)
        {
            var go = t.Make(name, root.Transform);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.15f;
            w.Spring = 20000f;
            w.Damper = 1500f;
            w.Mass = 10f;
            return w;
        }
        var bike = new TestBike { Body = rb, Front = Wheel("Front", 0.7f), Rear = Wheel("Rear", -0.7f) };
        rb.CenterOfMass = new Vector3(0, 0.4f, 0);
        var st = root.AddComponent<BikeStabiliser>();
        st.Body = rb;
        st.Front = bike.Front;
        root.Transform.Position = position + new Vector3(0, 0.375f, 0);
        return bike;
    }
}
