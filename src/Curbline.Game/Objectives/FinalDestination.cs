using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The plain parking destination. In the speed levels (scenes 6 to 10) the hold clears the level
/// only when the photographed speed total beats a fixed threshold.</summary>
public class FinalDestination : ParkingDestination
{
    public const int SpeedThreshold = 370;

    /// <summary>True once a destination has been completed.</summary>
    public static bool reached;

    protected override void SetReached(bool value) => reached = value;

    public static bool IsSpeedLevel(int buildIndex) => buildIndex is >= 6 and <= 10;

    protected override void OnHoldCompleted()
    {
        var controller = Controller;
        if (IsSpeedLevel(SceneManager.GetActiveScene().BuildIndex) && TotalSpeed <= SpeedThreshold)
        {
            controller?.gameOver();
            return;
        }
        controller?.LevelClear();
        Log.Info("Next Objective");
    }
}
