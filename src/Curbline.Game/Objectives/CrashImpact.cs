using Curbline.Platform;

namespace Curbline.Game;

/// <summary>On the player's vehicle: a hard knock against a wall, a car or a post shakes the level camera
/// (<see cref="CameraShake.DoShake"/>, which also takes the crash penalty off "Score"). Touching the road,
/// even in a hard landing, is not a crash, and one crash costs once however many contacts it makes.</summary>
public sealed class CrashImpact : Behaviour
{
    /// <summary>Speed against the obstacle that counts as a crash, m/s (about 18 km/h): a scrape along a wall
    /// at speed is a crash too, not only a head-on knock.</summary>
    public float ImpactSpeed = 5f;
    /// <summary>Seconds after a crash in which further contacts of the same pile-up cost nothing.</summary>
    public float Cooldown = 2f;

    private float lastCrash = float.NegativeInfinity;

    protected override void OnCollisionEnter(Collision collision)
    {
        // The ground is below the vehicle: its normal points up at it.
        if (collision.Normal.Y > 0.7f) return;
        if (collision.RelativeVelocity.Length() < ImpactSpeed) return;
        if (Time.TimeSinceStart - lastCrash < Cooldown) return;
        var shake = Camera.Main is { } cam ? cam.GameObject.GetComponent<CameraShake>() : null;
        shake ??= GameObject.FindObjectOfType<CameraShake>();
        if (!shake.IsAlive()) return;
        lastCrash = Time.TimeSinceStart;
        shake.DoShake();
    }
}
