using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The parking destination of the speed levels: the hold clears the level only when the speed
/// total photographed by the speed traps beats <see cref="TargteSpeed"/>; reaching the target shows praise.</summary>
public class FinalDestination1 : ParkingDestination
{
    /// <summary>True once a destination of this kind has been completed.</summary>
    public static bool reached
    {
        get => SharedRunValues.Current.FinalDestination1Reached;
        set => SharedRunValues.Current.FinalDestination1Reached = value;
    }

    /// <summary>Target speed of the speed levels, shown on the level-end dialogues.</summary>
    public int TargteSpeed;
    public UIText? gameplayTargetSpeed;
    public GameObject? greatjob;
    private bool ActiveGreatJob = true;
    public GameObject? SorryMessageOld;
    public GameObject? SorryMessageNew;

    protected override void SetReached(bool value) => reached = value;

    protected override void Start()
    {
        if (gameplayTargetSpeed.IsAlive()) gameplayTargetSpeed.Text = TargteSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        base.Start();
    }

    protected override void Update()
    {
        // The praise needs only the target; success needs more than it.
        if (TotalSpeed >= TargteSpeed && ActiveGreatJob)
        {
            greatjob?.SetActive(true);
            ActiveGreatJob = false;
        }
        base.Update();
    }

    protected override void OnHoldCompleted()
    {
        var controller = Controller;
        if (TotalSpeed > TargteSpeed)
        {
            controller?.LevelClear();
            Log.Info("Next Objective");
        }
        else
        {
            controller?.gameOver();
            SorryMessageOld?.SetActive(false);
            SorryMessageNew?.SetActive(true);
        }
        Log.Info("Next Objective");
    }
}
