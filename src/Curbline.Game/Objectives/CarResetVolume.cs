using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A drop or a hazard of a car level: the player's car entering it is put back on the nearest
/// reset point, upright, at rest and facing the way the point faces (along its road).</summary>
public sealed class CarResetVolume : Behaviour
{
    public Transform? resetPoints;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || body.GameObject.Tag != "Player") return;
        PutBack(body, resetPoints);
    }

    /// <summary>Puts <paramref name="body"/> on the child of <paramref name="resetPoints"/> nearest it.</summary>
    public static void PutBack(Rigidbody body, Transform? resetPoints)
    {
        if (!resetPoints.IsAlive()) return;
        var points = new Transform[resetPoints.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = resetPoints.GetChild(i);
        var best = carReset.Nearest(points, body.Position);
        if (best is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Transform.SetPositionAndRotation(best.Position, Vec.Euler(0, best.EulerAngles.Y, 0));
        Log.Info("Car reset");
    }
}

/// <summary>The last net under a car level: a car that leaves the world is put back on the nearest reset point.</summary>
public sealed class CarWorldBounds : WorldBounds
{
    public Transform? resetPoints;

    protected override void Catch(GameObject vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is { } body) CarResetVolume.PutBack(body, resetPoints);
    }
}
