using System.Diagnostics;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Bench;

/// <summary>One fixed physics step of a level-sized scene: a static city mesh of 20,000 triangles, 200 static
/// buildings, 20 loose crates and 40 four-wheeled cars driving circles. Reports the whole step through our layer
/// against Jitter's own step of the same world (its time without our sub-step work), and bytes allocated per step.</summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;

    public static void Run(TextWriter output)
    {
        const int warmup = 1500, steps = 1500;
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink() });
        BuildCity(runtime);
        var physics = PhysicsWorld.Of(runtime);

        for (int i = 0; i < warmup; i++) physics.Step(Dt);
        physics.Profile = default;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) physics.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var p = physics.Profile;

        // Jitter's own allocations, for comparison: the same world stepped directly.
        long rawBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) physics.World.Step(Dt, false);
        long rawBytes = GC.GetAllocatedBytesForCurrentThread() - rawBefore;

        double us = 1e6 / Stopwatch.Frequency / p.Steps;
        double total = p.TotalTicks * us, raw = p.RawTicks * us, wheels = p.SubstepTicks * us;
        output.WriteLine($"physics step: layer {total:0} us/step (Jitter {raw:0}, wheels and forces {wheels:0}, " +
                         $"bookkeeping {total - raw - wheels:0}), overhead {(total / raw - 1) * 100:0}% (goal <= 30%), " +
                         $"allocated {bytes / (double)steps:0.0} bytes/step (goal 0; Jitter's own step {rawBytes / 200.0:0.0}), {physics.BodyCount} bodies");
    }

    private static void BuildCity(GameRuntime runtime)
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
        for (int i = 0; i < 40; i++) Car(new Vector3(-180 + (i % 8) * 45, 0, -100 + (i / 8) * 45), i % 2 == 0 ? 12f : -12f);
    }

    private static void Car(Vector3 position, float steer)
    {
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.35f, 0);
        body.Size = new Vector3(1.8f, 0.7f, 4f);
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var go = new GameObject("Wheel", root.Transform);
            go.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            var w = go.AddComponent<WheelCollider>();
            w.MotorTorque = 120f;
            if (z > 0) w.SteerAngle = steer;
        }
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        root.Transform.Position = position + new Vector3(0, 1f, 0);
    }
}
