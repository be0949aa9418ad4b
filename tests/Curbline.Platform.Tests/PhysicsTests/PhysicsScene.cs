/*
 * Builds small scenes for the physics tests and counts the contact callbacks an object gets. The
 * builders make their objects through the TestRuntime they are handed, and the test then advances
 * that runtime with Steps or Seconds, which share one fixed step length. ContactLog is added as a
 * component to an object, and its counters are read after stepping.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>Fixed steps of 0.02 s: one frame each.</summary>
    public const float Step = 0.02f;

    public static void Steps(this TestRuntime t, int steps) => t.Step(steps, Step);

    /// <summary>
    /// Rounded because a plain cast would drop a step when the float quotient lands just under a
    /// whole number: 1.2 s gives 60 steps.
    /// </summary>
    public static void Seconds(this TestRuntime t, float seconds) => t.Step((int)MathF.Round(seconds / Step), Step);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(TestRuntime t, float top = 0f, float size = 200f, string name = "Ground")
    {
        var box = t.Make<BoxCollider>(name);
        box.Size = new Vector3(size, 1f, size);
        // The box is 1 m thick, so its centre goes half a metre under the top: top 0 puts it at
        // -0.5.
        box.Transform.Position = new Vector3(0, top - 0.5f, 0);
        return box;
    }

    /// <summary>
    /// The position is the box's centre, so a default 1 m cube rests on ground at height 0 with y =
    /// 0.5.
    /// </summary>
    public static Rigidbody Box(TestRuntime t, Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = t.Make(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(TestRuntime t, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = t.Make(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A static trigger box.</summary>
    public static BoxCollider TriggerBox(TestRuntime t, Vector3 position, Vector3 size, string name = "Trigger")
    {
        var box = t.Make<BoxCollider>(name);
        box.Transform.Position = position;
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A flat square of two triangles, front face up, <paramref name="half"/> metres from the centre each way.</summary>
    public static MeshCollider FlatMesh(TestRuntime t, float half = 50f, float height = 0f, string name = "Road")
    {
        var mc = t.Make<MeshCollider>(name);
        // Corners are wound so that (b - a) x (c - a) points to +Y in both triangles, which is
        // what makes the upper side the front.
        mc.SetGeometry(
            [new(-half, height, -half), new(-half, height, half), new(half, height, half), new(half, height, -half)],
            [0, 1, 2, 0, 2, 3]);
        return mc;
    }
}

/// <summary>Counts the contact callbacks an object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Keeps the order of trigger enters, trigger exits and collision enters; stays and collision
    /// exits are just counted.
    /// </summary>
    public readonly List<string> Lines = new();
    public int Enters, Stays, Exits, CollisionEnters, CollisionExits;
    public Collision? LastCollision;

    protected internal override void OnTriggerEnter(Collider other) { Enters++; Lines.Add("enter " + other.GameObject.Name); }
    protected internal override void OnTriggerStay(Collider other) { Stays++; }
    protected internal override void OnTriggerExit(Collider other) { Exits++; Lines.Add("exit " + other.GameObject.Name); }
    /// <summary>
    /// A copy is kept, so the test can read it after the callback has returned.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) { CollisionEnters++; LastCollision = collision.Copy(); Lines.Add("collide " + collision.GameObject.Name); }
    protected internal override void OnCollisionExit(Collision collision) { CollisionExits++; }
}
