/*
 * Waits three seconds after start, then makes a single attempt to write the level's crash speed
 * into the BikeAnimation found under the controller's player vehicle; a failed lookup is logged
 * and not retried.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Gives the spawned rider the crash speed of a race level.</summary>
public class RaceOptions : Behaviour
{
    public GameControllerScript? _controller;
    public float ChangedCrashSpeed;

    protected override void Start() => Invoke(nameof(FixBike), 3f);

    private void FixBike()
    {
        var rider = _controller.IsAlive() ? _controller.playerRef?.GetComponentInChildren<BikeAnimation>() : null;
        if (rider is null)
        {
            Log.Warning("RaceOptions: no rider on the player's vehicle; crash speed unchanged");
            return;
        }
        rider.CrashSpeed = ChangedCrashSpeed;
    }
}
