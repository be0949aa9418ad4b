using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>Trigger volumes and bodies that move through them on the real physics, stepped in whole physics
/// steps (one 0.02 s frame each).</summary>
internal static class TriggerScene
{
    public const float Step = 0.02f;

    public static void Steps(this TestRuntime t, int steps = 1) => t.Step(steps, Step);

    public static void Seconds(this TestRuntime t, float seconds) => t.Step((int)MathF.Round(seconds / Step), Step);

    /// <summary>A box trigger volume carrying <typeparamref name="T"/>.</summary>
    public static T Zone<T>(TestRuntime t, Vector3 at, Vector3? size = null, string name = "Zone") where T : Component, new()
    {
        var go = t.Make(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size ?? new Vector3(4, 4, 4);
        return go.AddComponent<T>();
    }

    /// <summary>A small kinematic body with a tag, parked far from everything; <see cref="Put"/> moves it.</summary>
    public static GameObject Mover(TestRuntime t, string tag, string? name = null, Vector3? at = null)
    {
        var go = t.Make(name ?? tag);
        go.Tag = tag;
        go.Transform.Position = at ?? Away;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go;
    }

    public static readonly Vector3 Away = new(0, 500, 0);

    /// <summary>Moves the object and lets one physics step see it there.</summary>
    public static void Put(this TestRuntime t, GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        t.Steps();
    }

    /// <summary>Drives through a volume: in, one more step inside, and out again.</summary>
    public static void PassThrough(this TestRuntime t, GameObject go, Vector3 at)
    {
        t.Put(go, at);
        t.Steps();
        t.Put(go, Away);
    }
}
