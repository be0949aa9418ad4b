using System.Diagnostics;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>One fixed physics step of a level-sized scene: a static city mesh of 20,000 triangles, 200 static
/// buildings, 20 loose crates and 40 four-wheeled cars cruising in circles at about 30 km/h (a cruise control
/// sets their torque each step, as traffic does, so the scene stays the same however long it runs). Reports the
/// whole step through our layer against Jitter's own step of the same world (its time without our work), and
/// bytes allocated per step; figures are medians of several rounds.</summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const float CruiseSpeed = 8.5f;

    private sealed record Car(Rigidbody Body, WheelCollider[] Wheels);

    public static void Run(TextWriter output)
    {
        const int warmup = 3000, rounds = 7;
        int steps = int.TryParse(Environment.GetEnvironmentVariable("CURBLINE_PHYSICS_STEPS"), out var n) && n > 0 ? n : 500;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        var cars = BuildCity(runtime);
        var physics = PhysicsWorld.Of(runtime);

        for (int i = 0; i < warmup; i++) Step(physics, cars);
        var totals = new double[rounds];
        var raws = new double[rounds];
        var solver = new double[rounds];
        var gather = new double[rounds];
        var bytes = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            physics.Profile = default;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++) Step(physics, cars);
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
            var p = physics.Profile;
            double us = 1e6 / Stopwatch.Frequency / p.Steps;
            totals[r] = p.TotalTicks * us;
            raws[r] = p.RawTicks * us;
            solver[r] = p.SubstepTicks * us;
            gather[r] = p.WheelStepTicks * us;
        }
        double total = Median(totals), raw = Median(raws), wheels = Median(solver), ground = Median(gather);
        double overhead = Median(totals.Select((t, i) => t / raws[i] - 1).ToArray()) * 100;
        double bookkeeping = Median(totals.Select((t, i) => t - raws[i] - solver[i] - gather[i]).ToArray());
        int upright = cars.Count(c => Vector3.Dot(c.Body.Transform.Up, Vector3.UnitY) > 0.8f);
        double speed = cars.Average(c => c.Body.Velocity.Length());
        int wheelSolves = cars.Sum(c => c.Wheels.Length) * PhysicsWorld.Substeps;
        output.WriteLine($"physics step: layer {total:0} us/step against Jitter's own {raw:0} us: overhead {overhead:0}% (goal <= 30%); " +
                         $"allocated {Median(bytes):0.0} bytes/step (goal 0); {physics.BodyCount} bodies, {upright}/{cars.Count} cars upright at {speed:0.0} m/s");
        output.WriteLine($"  of which: bookkeeping {bookkeeping:0.0} us ({bookkeeping / raw * 100:0}% of Jitter's step), " +
                         $"wheels once a step {ground:0.0} us, wheel and force sub-steps {wheels:0} us ({wheels * 1000 / wheelSolves:0} ns per wheel per sub-step)");
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Step(PhysicsWorld physics, List<Car> cars)
    {
        foreach (var car in cars)
        {
            float speed = Vector3.Dot(car.Body.Velocity, car.Body.Transform.Forward);
            float torque = Math.Clamp((CruiseSpeed - speed) * 200f, -150f, 150f);
            foreach (var w in car.Wheels)
            {
                w.MotorTorque = torque > 0 ? torque : 0f;
                w.BrakeTorque = torque < 0 ? -torque : 0f;
            }
        }
        physics.Step(Dt);
    }

    private static List<Car> BuildCity(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        // Terrain: 100 x 100 cells of 5 m, gently rolling.
        const int n = 100;
        const float cell = 5f;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3((x - n / 2) * cell, 0.3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f), (z - n / 2) * cell);
        var tris = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
                tris[k++] = a; tris[k++] = d; tris[k++] = b;
            }
        new GameObject("City").AddComponent<MeshCollider>().SetGeometry(verts, tris);

        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var b = new GameObject($"Building{i}").AddComponent<BoxCollider>();
            b.Size = new Vector3(8, 6 + rng.Next(20), 8);
            b.Transform.Position = new Vector3(-230 + (i % 20) * 23, 3, 150 + (i / 20) * 9);
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"Crate{i}");
            go.Transform.Position = new Vector3(-100 + i * 10, 1.5f, -150);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().Mass = 50;
        }
        // Circles of about 18 m radius whose centres are 45 m apart: the cars never meet.
        var cars = new List<Car>();
        for (int i = 0; i < 40; i++) cars.Add(MakeCar(new Vector3(-180 + (i % 8) * 45, 0, -100 + (i / 8) * 45), 8f));
        return cars;
    }

    private static Car MakeCar(Vector3 position, float steer)
    {
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.35f, 0);
        body.Size = new Vector3(1.8f, 0.7f, 4f);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var go = new GameObject("Wheel", root.Transform);
            go.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            var w = go.AddComponent<WheelCollider>();
            if (z > 0) w.SteerAngle = steer;
            wheels.Add(w);
        }
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        root.Transform.Position = position + new Vector3(0, 1f, 0);
        return new Car(rb, wheels.ToArray());
    }
}
