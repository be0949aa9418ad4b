using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The motorbike rider. Its crash count is the one the life bar shows and reset volumes raise;
/// at the crash limit it shows the reset offer, and it carries out an approved rewarded reset.</summary>
public class BikeAnimation : MotorbikeRider
{
    /// <summary>Crashes in the current level run, one count shared by every rider (the life bar reads it).</summary>
    public static int crashesCount
    {
        get => SharedRunValues.Current.CrashesCount;
        set => SharedRunValues.Current.CrashesCount = value;
    }

    public GameObject? ResetPanel;

    protected override int Crashes { get => crashesCount; set => crashesCount = value; }

    protected override void FindResetPanel()
    {
        if (ResetPanel.IsAlive()) return;
        // The tag lookup sees only a shown panel; a level's hidden one is known to its controller.
        ResetPanel = GameObject.FindWithTag("ResetPanel") ?? (gameController.IsAlive() ? gameController.Crash_ResetPanel : null);
        ResetPanel?.SetActive(false);
    }

    protected override void BeforeFrame()
    {
        if (PlayerPrefs.GetInt(StoreKeys.ResetApproved) != 1) return;
        PlayerPrefs.SetInt(StoreKeys.ResetApproved, 0);
        PlayerPrefs.SetInt(StoreKeys.BikeRest, 3);
        crashesCount = 0;
        resetScript?.ResetCar();
        ResetPanel?.SetActive(false);
        if (gameController.IsAlive()) gameController.currentState = GameState.isGamePlay;
        Time.TimeScale = 1f;
    }

    protected override void OnCrashLimit() => ResetPanel?.SetActive(true);
}
