using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A reset volume (below a drop, say): the player's vehicle entering it costs a crash and a reset;
/// with no reset left it opens the reset offer, once until resets are available again.</summary>
public class TriggerReset : Behaviour
{
    public carReset? resetScript;
    private bool limit;
    public GameObject? ResetRewardCanvas;

    /// <summary>The offer may still be opened by this volume.</summary>
    public bool Armed => limit;

    protected override void Start() => limit = true;

    protected override void OnTriggerEnter(Collider other) => Catch(other.GameObject);

    /// <summary>What an object entering the volume does: the player's vehicle costs a crash and a reset.</summary>
    public void Catch(GameObject entering)
    {
        int left = PlayerPrefs.GetInt(StoreKeys.BikeRest);
        if (left > 0)
        {
            limit = true;
            if (entering.Tag != "Player") return;
            Log.Info("Reset Activated");
            BikeAnimation.crashesCount++;
            resetScript?.ResetCar();
        }
        else if (left == 0 && limit)
        {
            Time.TimeScale = 0f;
            ResetRewardCanvas?.SetActive(true);
            limit = false;
        }
    }

    /// <summary>The offer panel's video button: asks the ad presenter for a rewarded video that restores the resets.</summary>
    public void ResetRewardVedio()
    {
        PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);
        PlayerPrefs.SetInt(StoreKeys.ResetNeeded, 1);
    }
}
