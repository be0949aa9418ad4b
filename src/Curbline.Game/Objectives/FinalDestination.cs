using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The plain parking destination. In the speed levels (scenes 6 to 10) the hold clears the level
/// only when the photographed speed total beats a fixed threshold.</summary>
public class FinalDestination : ParkingDestination
{
    public const int SpeedThreshold = 370;

    /// <summary>True once a destination has been completed.</summary>
    public static bool reached
    {
        get => SharedRunValues.Current.FinalDestinationReached;
        set => SharedRunValues.Current.FinalDestinationReached = value;
    }

    protected override void SetReached(bool value) => reached = value;

    protected override void OnHoldCompleted()
    {
        var controller = Controller;
        if (new LevelId(SceneManager.GetActiveScene().BuildIndex).IsSpeedLevel && TotalSpeed <= SpeedThreshold)
        {
            controller?.gameOver();
            return;
        }
        controller?.LevelClear();
        Log.Info("Next Objective");
    }
}
