using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The last net under the level: a player's vehicle outside the box <see cref="Min"/>..<see cref="Max"/>
/// (over the edge of the world, or fallen through it) is caught as a reset volume catches it, so no fall
/// goes on for ever with the clock running. Checked every physics step; a vehicle that is still out a
/// second after a catch (its reset was refused) is caught again.</summary>
public class WorldBounds : Behaviour
{
    public Vector3 Min = new(-1000, -50, -1000);
    public Vector3 Max = new(1000, 1000, 1000);
    /// <summary>Catches the vehicle during play: costs a reset, or opens the reset offer.</summary>
    public TriggerReset? resetVolume;
    /// <summary>Puts the vehicle back without a cost when the level is no longer being played (a bike rolling on after a race).</summary>
    public carReset? resetScript;
    public GameControllerScript? gameManager;

    private Transform? player;
    private float sinceCatch = float.PositiveInfinity;

    /// <summary>How many times a vehicle has been caught outside.</summary>
    public int Catches { get; private set; }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    protected override void FixedUpdate()
    {
        sinceCatch += Time.FixedDeltaTime;
        if (!player.IsAlive())
        {
            player = GameObject.FindWithTag("Player")?.Transform;
            if (!player.IsAlive()) return;
        }
        if (Contains(player!.Position) || sinceCatch < 1f) return;
        sinceCatch = 0f;
        Catches++;
        Log.Info($"Vehicle left the world at {player.Position.X:F0} {player.Position.Y:F0} {player.Position.Z:F0}");
        Catch(player.GameObject);
    }

    /// <summary>What a catch does; the car levels put the car back in their own way.</summary>
    protected virtual void Catch(GameObject vehicle)
    {
        bool playing = !gameManager.IsAlive() || gameManager!.currentState == GameState.isGamePlay;
        if (playing && resetVolume.IsAlive()) resetVolume!.Catch(vehicle);
        else resetScript?.PutBack();
    }
}
