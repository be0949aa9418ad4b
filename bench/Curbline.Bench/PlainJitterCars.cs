using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbline.Bench;

/// <summary>The physics benchmark's cars built the plain way, straight on Jitter2's public API without our
/// layer, as a careful game programmer would: the same ground, buildings and crates, one box body per car, and
/// per sub-step and wheel one ray cast through Jitter's tree, a spring-damper along the ground normal and a simple
/// friction force (sideways grip and drive or brake along the wheel, both within the load times the grip), all
/// applied to the body as impulses at the contact point.</summary>
public sealed class PlainJitterCars : IDisposable
{
    private const float Radius = 0.35f, Suspension = 0.25f, Spring = 35000f, Damper = 4000f, Grip = 1f;

    private sealed class Car(RigidBody body)
    {
        public readonly RigidBody Body = body;
        public float Torque;
    }

    private readonly struct Wheel(Vector3 anchor, Vector3 heading)
    {
        public readonly Vector3 Anchor = anchor;   // suspension top, body frame (relative to the centre of mass)
        public readonly Vector3 Heading = heading; // steered heading, body frame
    }

    private readonly World world;
    private readonly List<Car> cars = new();
    private readonly Wheel[] wheels;
    private readonly DynamicTree.RayCastFilterPre skipCar;
    private RigidBody? casting;

    public PlainJitterCars(int carCount)
    {
        world = new World { SubstepCount = 4, SolverIterations = (8, 4), AllowDeactivation = true };
        world.Gravity = new JVector(0, -9.81f, 0);
        skipCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != casting;

        var (verts, tris) = PhysicsBench.Terrain();
        var mesh = TriangleMesh.Create<Vector3>(verts, tris, ignoreDegenerated: true);
        var ground = world.CreateRigidBody();
        var shapes = new List<RigidBodyShape>();
        for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
        ground.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        foreach (var (position, size) in PhysicsBench.Buildings())
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            b.Position = position;
            b.MotionType = MotionType.Static;
        }
        foreach (var position in PhysicsBench.Crates())
        {
            var c = world.CreateRigidBody();
            c.AddShape(new BoxShape(1f));
            c.SetMassInertia(50f);
            c.Position = position;
        }

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PhysicsBench.Steer * MathF.PI / 180f);
        var centreOfMass = new Vector3(0, 0.1f, 0);
        var list = new List<Wheel>();
        foreach (var (x, z) in PhysicsBench.WheelPlaces)
            list.Add(new Wheel(new Vector3(x, -0.1f, z) - centreOfMass, z > 0 ? Vector3.Transform(Vector3.UnitZ, steer) : Vector3.UnitZ));
        wheels = list.ToArray();
        foreach (var position in PhysicsBench.CarPlaces(carCount))
        {
            var body = world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(1.8f, 0.7f, 4f), new JVector(0, 0.35f, 0) - (JVector)centreOfMass));
            body.SetMassInertia(1200f);
            body.Position = position + centreOfMass;
            cars.Add(new Car(body));
        }
        world.PreSubStep += SubStep;
    }

    public int CarCount => cars.Count;

    /// <summary>The same cruise control as our cars get, run before each step.</summary>
    public void Drive()
    {
        foreach (var car in cars)
        {
            var b = car.Body;
            float speed = Vector3.Dot(b.Velocity, Vector3.Transform(Vector3.UnitZ, (Quaternion)b.Orientation));
            car.Torque = PhysicsBench.CruiseTorque(speed);
        }
    }

    /// <summary>One fixed step: the cruise control, then the world's step.</summary>
    public void Step(float dt)
    {
        Drive();
        StepWorld(dt);
    }

    /// <summary>The world's step alone.</summary>
    public void StepWorld(float dt) => world.Step(dt, false);

    public (int Upright, double Speed) State()
    {
        int upright = cars.Count(c => Vector3.Transform(Vector3.UnitY, (Quaternion)c.Body.Orientation).Y > 0.8f);
        return (upright, cars.Average(c => ((Vector3)c.Body.Velocity).Length()));
    }

    private void SubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        foreach (var car in cars)
        {
            var b = car.Body;
            if (!b.IsActive) continue;
            var q = (Quaternion)b.Orientation;
            var p = (Vector3)b.Position;
            var down = Vector3.Transform(-Vector3.UnitY, q);
            float share = b.Mass / wheels.Length;
            casting = b;
            foreach (var w in wheels)
            {
                var anchor = p + Vector3.Transform(w.Anchor, q);
                if (!world.DynamicTree.RayCast(anchor, down, Suspension + Radius, skipCar, null, out _, out var jn, out float lambda)) continue;
                var n = Vector3.Normalize(jn);
                var point = anchor + down * lambda;
                var v = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - p);
                float compression = Suspension + Radius - lambda;
                float load = MathF.Max(0f, Spring * compression - Damper * Vector3.Dot(v, n));

                var heading = Vector3.Transform(w.Heading, q);
                var fwd = heading - n * Vector3.Dot(heading, n);
                float fl = fwd.Length();
                if (fl < 1e-4f) { b.ApplyImpulse(n * (load * h), point); continue; }
                fwd /= fl;
                var side = Vector3.Cross(n, fwd);
                float limit = Grip * load * h;
                float sideways = Math.Clamp(-Vector3.Dot(v, side) * share, -limit, limit);
                float along = car.Torque >= 0f
                    ? car.Torque / Radius * h
                    : -MathF.Min(-car.Torque / Radius * h, MathF.Abs(Vector3.Dot(v, fwd)) * share) * MathF.Sign(Vector3.Dot(v, fwd));
                along = Math.Clamp(along, -limit, limit);
                b.ApplyImpulse(n * (load * h) + side * sideways + fwd * along, point);
            }
        }
        casting = null;
    }

    public void Dispose()
    {
        world.PreSubStep -= SubStep;
        world.Dispose();
    }
}
