using System.Reflection;
using System.Runtime.CompilerServices;

namespace Curbline.Platform;

/// <summary>Compiles the methods of the given assemblies on a background thread while the player is still in
/// the menu, then rides a small physics scene of its own (every collider kind, a body on wheels, ray casts) in
/// a runtime of its own, which compiles the physics engine's generic code the same way. Without it the first
/// frames of a level pay for compiling the physics, vehicle and level code on the main thread the moment it
/// first runs (a stall of a few hundred milliseconds on arrival).</summary>
public static class JitWarmup
{
    /// <summary>Starts compiling the engine, the physics engine and <paramref name="assemblies"/> in the
    /// background; returns the thread's task (benchmarks wait).</summary>
    public static Task Start(params Assembly[] assemblies) => Start(null, assemblies);

    /// <summary>As <see cref="Start(Assembly[])"/>, running <paramref name="ride"/> first: a real scene ridden in a
    /// runtime of its own compiles the code a level runs in its first frames sooner than compiling everything.</summary>
    public static Task Start(Action? ride, params Assembly[] assemblies)
    {
        var list = assemblies.Prepend(typeof(Jitter2.World).Assembly).Prepend(typeof(GameRuntime).Assembly).Distinct().ToArray();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                ride?.Invoke();
                foreach (var a in list) Prepare(a);
                Exercise();
            }
            catch (Exception)
            {
                // Warm-up is only ever a head start; whatever it could not do is compiled when first used.
            }
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "JIT warm-up",
        };
        thread.Start();
        return done.Task;
    }

    private static void Exercise()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), SynchronousLoads = true });
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new System.Numerics.Vector3(60, 1, 60);
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        var ramp = new GameObject("Ramp").AddComponent<MeshCollider>();
        ramp.Mesh = MeshBuilder.Wedge(new System.Numerics.Vector3(4, 1, 6));
        ramp.Transform.Position = new System.Numerics.Vector3(0, 0, 12);
        new GameObject("Post").AddComponent<CapsuleCollider>().Transform.Position = new System.Numerics.Vector3(3, 1, 3);

        var car = new GameObject("Car");
        car.Transform.Position = new System.Numerics.Vector3(0, 1.2f, 0);
        car.AddComponent<Rigidbody>().Mass = 200;
        car.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(1, 0.5f, 2);
        var wheels = new List<WheelCollider>();
        foreach (var z in (ReadOnlySpan<float>)[-0.8f, 0.8f])
        {
            var w = new GameObject("Wheel", car.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = new System.Numerics.Vector3(0, -0.3f, z);
            w.Radius = 0.3f;
            wheels.Add(w);
        }
        var ball = new GameObject("Ball");
        ball.Transform.Position = new System.Numerics.Vector3(2, 3, 2);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        var can = new GameObject("Can");
        can.Transform.Position = new System.Numerics.Vector3(-2, 3, 2);
        can.AddComponent<Rigidbody>();
        can.AddComponent<CapsuleCollider>();
        for (int i = 0; i < 90; i++)
        {
            wheels[0].MotorTorque = 50;
            rt.Step(1f / 60f);
            Physics.Raycast(new System.Numerics.Vector3(0, 5, i * 0.1f), -System.Numerics.Vector3.UnitY, out _, 10f);
            Physics.OverlapSphere(car.Transform.Position, 2f);
        }
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException)
                {
                    // A method the runtime will not compile ahead: it is compiled when first called, as without warm-up.
                }
            }
        }
    }
}
