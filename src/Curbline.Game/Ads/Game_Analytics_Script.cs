using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The analytics entry point: records the first launch and offers event hooks. No analytics
/// service is attached, so the hooks do nothing.</summary>
public class Game_Analytics_Script : Singleton<Game_Analytics_Script>
{
    private const string SINGLE_TIME_EVENTS = "SINGLE_TIME_EVENTS";
    private const string REOCURRING_EVENTS = "REOCCURING_EVENTS";
    private const string LEVEL_PREFIX = "LEVEL_";
    private const string MAIN_MENU = "MAIN_MENU";
    private const string ADS_EVENTS = "ADS_EVENTS";

    /// <summary>Event classes a service would group the hooks' events under.</summary>
    internal static readonly string[] EventClasses = [SINGLE_TIME_EVENTS, REOCURRING_EVENTS, LEVEL_PREFIX, MAIN_MENU, ADS_EVENTS];

    protected override void Start()
    {
        // Presence, not value, marks a launch that has happened before.
        if (!PlayerPrefs.HasKey(StoreKeys.FirstTimeOpen)) PlayerPrefs.SetInt(StoreKeys.FirstTimeOpen, 1);
    }

    public void LogEventFB(string _event)
    {
    }

    public void LogEventFB(string _eventClass, string _event)
    {
    }

    public void LevelLoading()
    {
    }

    public void RewardedAdsCalled(string arg)
    {
    }

    public void IntAdsCalled(string arg)
    {
    }

    public void IntAdsCalled()
    {
    }

    /// <summary>The quit hook.</summary>
    public void OnApplicationQuit()
    {
    }
}
