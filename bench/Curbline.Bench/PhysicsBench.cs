using System.Diagnostics;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>One fixed physics step of a level-sized scene: a static ground mesh of 51,200 triangles, 200 static
/// buildings, 20 loose crates and cars (1200 kg, four ray-cast wheels each) cruising in circles at about 30 km/h
/// under a cruise control that sets their torque each step as traffic does, so the scene stays the same however
/// long it runs. Reports, side by side in one run: the whole step through our layer against the same 40 cars
/// built the plain way on Jitter2 (<see cref="PlainJitterCars"/>); our bookkeeping against Jitter's own step; the
/// wheel solve per wheel per sub-step; bytes allocated per step; and our step with 10, 40 and 160 cars. Figures
/// are medians of interleaved rounds (the machine is shared; a single round means little).</summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const float CruiseSpeed = 8.5f;
    /// <summary>Front wheels' steer in degrees: circles of about 18 m radius.</summary>
    internal const float Steer = 8f;
    private const int Columns = 16;
    private const float Spacing = 45f; // between circle centres: the cars never meet

    internal static readonly (float X, float Z)[] WheelPlaces = [(-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f)];

    private sealed record Car(Rigidbody Body, WheelCollider[] Wheels);

    private sealed class Ours : IDisposable
    {
        public readonly GameRuntime Runtime = new(new RuntimeOptions { Log = new CapturingLogSink() });
        public readonly List<Car> Cars;
        public readonly PhysicsWorld Physics;

        public Ours(int carCount)
        {
            Runtime.MakeCurrent();
            Cars = BuildCity(carCount);
            Physics = PhysicsWorld.Of(Runtime);
            DriveOnce = Drive;
            StepOnce = PhysicsStep;
        }

        /// <summary>The cruise control and the physics step as delegates made once (making them for every round
        /// would allocate).</summary>
        public readonly Action DriveOnce, StepOnce;

        public void Step()
        {
            Drive();
            Physics.Step(Dt);
        }

        private void PhysicsStep() => Physics.Step(Dt);

        /// <summary>The cruise control: game code run before the step, as traffic's is, and not part of it.</summary>
        public void Drive()
        {
            Runtime.MakeCurrent();
            foreach (var car in Cars)
            {
                float torque = CruiseTorque(Vector3.Dot(car.Body.Velocity, car.Body.Transform.Forward));
                foreach (var w in car.Wheels)
                {
                    w.MotorTorque = torque > 0 ? torque : 0f;
                    w.BrakeTorque = torque < 0 ? -torque : 0f;
                }
            }
        }

        public (int Upright, double Speed) State() =>
            (Cars.Count(c => Vector3.Dot(c.Body.Transform.Up, Vector3.UnitY) > 0.8f), Cars.Average(c => c.Body.Velocity.Length()));

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>Our step's figures over one round, in microseconds per step.</summary>
    private readonly record struct Round(double Whole, double Raw, double Substeps, double WheelStep, double Bytes);

    public static void Run(TextWriter output)
    {
        const int warmup = 3000, rounds = 7;
        int steps = int.TryParse(Environment.GetEnvironmentVariable("CURBLINE_PHYSICS_STEPS"), out var n) && n > 0 ? n : 500;

        using var ours = new Ours(40);
        using var plain = new PlainJitterCars(40);
        using var few = new Ours(10);
        using var many = new Ours(160);
        for (int i = 0; i < warmup; i++)
        {
            ours.Step();
            plain.Step(Dt);
            few.Step();
            many.Step();
        }

        var mine = new Round[rounds];
        var baseline = new double[rounds];
        var scale = new double[3][];
        for (int k = 0; k < 3; k++) scale[k] = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            mine[r] = Measure(ours, steps);
            baseline[r] = Time(plain.Drive, () => plain.StepWorld(Dt), steps);
            scale[0][r] = Measure(few, steps).Whole;
            scale[1][r] = Measure(ours, steps).Whole;
            scale[2][r] = Measure(many, steps).Whole;
        }

        double whole = Median(mine.Select(m => m.Whole)), plainStep = Median(baseline);
        double ratio = Median(mine.Select((m, i) => m.Whole / baseline[i]));
        double raw = Median(mine.Select(m => m.Raw));
        double bookkeeping = Median(mine.Select(m => m.Whole - m.Raw - m.Substeps - m.WheelStep));
        double bookkeepingPct = Median(mine.Select(m => (m.Whole - m.Raw - m.Substeps - m.WheelStep) / m.Raw * 100));
        int wheelSolves = ours.Cars.Sum(c => c.Wheels.Length) * PhysicsWorld.Substeps;
        double wheelNs = Median(mine.Select(m => m.Substeps * 1000 / wheelSolves));
        double bytes = Median(mine.Select(m => m.Bytes));
        double s10 = Median(scale[0]), s40 = Median(scale[1]), s160 = Median(scale[2]);
        double scaleRatio = Median(scale[2].Select((t, i) => t / scale[1][i]));
        var (upright, speed) = ours.State();
        var (plainUpright, plainSpeed) = plain.State();

        output.WriteLine($"physics, 40 cars, medians of {rounds} interleaved rounds of {steps} steps (us per {Dt} s step):");
        output.WriteLine($"  whole step: ours {whole:0} us, plain Jitter2 cars {plainStep:0} us: ours {ratio:0.00}x the plain way (goal <= 1.0x); " +
                         $"ours {upright}/40 upright at {speed:0.0} m/s, plain {plainUpright}/40 at {plainSpeed:0.0} m/s");
        output.WriteLine($"  bookkeeping {bookkeeping:0.0} us against Jitter's own step {raw:0.0} us: {bookkeepingPct:0}% (goal <= 30%); " +
                         $"wheels once a step {Median(mine.Select(m => m.WheelStep)):0.0} us");
        output.WriteLine($"  wheel solve {wheelNs:0} ns per wheel per sub-step (goal <= 100 ns; {wheelSolves} a step, {Median(mine.Select(m => m.Substeps)):0} us)");
        output.WriteLine($"  allocated {bytes:0.0} bytes per step (goal 0)");
        output.WriteLine($"  our step with 10 / 40 / 160 cars: {s10:0} / {s40:0} / {s160:0} us; 160 cars {scaleRatio:0.00}x the 40-car step (goal <= 4.4x)");
        output.WriteLine($"physics ours_over_baseline={ratio:0.00} bookkeeping_pct={bookkeepingPct:0} wheel_ns={wheelNs:0} bytes_per_step={bytes:0} scale_160_over_40={scaleRatio:0.00}");
    }

    private static Round Measure(Ours scene, int steps)
    {
        scene.Runtime.MakeCurrent();
        var physics = scene.Physics;
        physics.Profile = default;
        long before = GC.GetAllocatedBytesForCurrentThread();
        double whole = Time(scene.DriveOnce, scene.StepOnce, steps);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        var p = physics.Profile;
        double us = 1e6 / Stopwatch.Frequency / p.Steps;
        return new Round(whole, p.RawTicks * us, p.SubstepTicks * us, p.WheelStepTicks * us, bytes);
    }

    /// <summary>Microseconds per call of <paramref name="step"/>, the physics step only: the cruise control,
    /// <paramref name="drive"/>, runs before each step in both ways, outside the timed part, so that neither way's
    /// figure (nor our bookkeeping) carries the benchmark's own driver.</summary>
    private static double Time(Action drive, Action step, int steps)
    {
        drive();
        step();
        long ticks = 0;
        for (int i = 0; i < steps; i++)
        {
            drive();
            long t0 = Stopwatch.GetTimestamp();
            step();
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        return ticks * 1e6 / Stopwatch.Frequency / steps;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    internal static float CruiseTorque(float speed) => Math.Clamp((CruiseSpeed - speed) * 200f, -150f, 150f);

    /// <summary>Ground: 160 x 160 cells of 5 m, gently rolling.</summary>
    internal static (Vector3[] Vertices, int[] Triangles) Terrain()
    {
        const int n = 160;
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
        return (verts, tris);
    }

    internal static IEnumerable<(Vector3 Position, Vector3 Size)> Buildings()
    {
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
            yield return (new Vector3(-230 + (i % 20) * 23, 3, 250 + (i / 20) * 9), new Vector3(8, 6 + rng.Next(20), 8));
    }

    internal static IEnumerable<Vector3> Crates()
    {
        for (int i = 0; i < 20; i++) yield return new Vector3(-100 + i * 10, 1.5f, -370);
    }

    /// <summary>Where each car starts (a metre above the ground): circle centres on a grid, row by row.</summary>
    internal static IEnumerable<Vector3> CarPlaces(int count)
    {
        for (int i = 0; i < count; i++)
            yield return new Vector3(-340 + (i % Columns) * Spacing, 1f, -320 + (i / Columns) * Spacing);
    }

    private static List<Car> BuildCity(int carCount)
    {
        var (verts, tris) = Terrain();
        new GameObject("City").AddComponent<MeshCollider>().SetGeometry(verts, tris);
        int b = 0;
        foreach (var (position, size) in Buildings())
        {
            var box = new GameObject($"Building{b++}").AddComponent<BoxCollider>();
            box.Size = size;
            box.Transform.Position = position;
        }
        foreach (var position in Crates())
        {
            var go = new GameObject("Crate");
            go.Transform.Position = position;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().Mass = 50;
        }
        return CarPlaces(carCount).Select(MakeCar).ToList();
    }

    private static Car MakeCar(Vector3 position)
    {
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.35f, 0);
        body.Size = new Vector3(1.8f, 0.7f, 4f);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in WheelPlaces)
        {
            var go = new GameObject("Wheel", root.Transform);
            go.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            var w = go.AddComponent<WheelCollider>();
            if (z > 0) w.SteerAngle = Steer;
            wheels.Add(w);
        }
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        root.Transform.Position = position;
        return new Car(rb, wheels.ToArray());
    }
}
