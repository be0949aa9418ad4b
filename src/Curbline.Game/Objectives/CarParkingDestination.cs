using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The parking bay of a car level: the hold of <see cref="ParkingDestination"/>, reported to the
/// car level controller.</summary>
public sealed class CarParkingDestination : ParkingDestination
{
    public BackupGameControllerScript? controller;
    private bool reached;

    public bool Reached => reached;

    protected override void SetReached(bool value) => reached = value;

    protected override void OnHoldCompleted()
    {
        if (!controller.IsAlive()) controller = GameObject.FindObjectOfType<BackupGameControllerScript>();
        if (controller is null)
        {
            Log.Warning($"{Name}: no car level controller in the scene; the parked car clears nothing.");
            return;
        }
        controller.LevelClear();
        Log.Info("Next Objective");
    }
}
