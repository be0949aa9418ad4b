using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Every key the game keeps in the settings store, spelled exactly as stored (odd spellings
/// included: saved games and the ad presenter rely on them). Read and write them only through these names.</summary>
public static class StoreKeys
{
    // Money and progress.

    /// <summary>The player's money: paid by cleared levels and rewards, spent in the garage.</summary>
    public const string Cash = "Cash";
    /// <summary>The cash at the start of the level run; a game over puts it back, penalties come off it.</summary>
    public const string Score = "Score";
    /// <summary>The last level clear's reward (doubled by the rewarded video).</summary>
    public const string GameScore = "gamescore";
    /// <summary>The chosen mode: bike edition 0 = levels, 1 = free roam; car edition 0 = amateur, 1 = pro.</summary>
    public const string Mode = "mode";
    /// <summary>The build index of the level the menu starts.</summary>
    public const string LoadLevel = "LoadLevel";
    /// <summary>The index of the chosen vehicle in the level's vehicle list.</summary>
    public const string SelectedVehicle = "SelectedVehicle";
    /// <summary>The resets left in the level run.</summary>
    public const string BikeRest = "BikeRest";
    /// <summary>The sum of the speed cameras' readings in this run of a speed level.</summary>
    public const string TotalSpeed = "TotalSpeed";
    /// <summary>Car edition: the highest build index the amateur mode opens.</summary>
    public const string LevelsClearedAmature = "LevelsClearedAmature";
    /// <summary>Car edition: the highest build index the pro mode opens.</summary>
    public const string LevelsClearedPro = "LevelsClearedPro";

    /// <summary>Set once the menu has run (its first-run defaults are written).</summary>
    public const string SecondTime = "SecondTime";
    /// <summary>Set once the first-run cash message was dismissed.</summary>
    public const string ClaimCashGranted = "ClaimCashGranted";
    /// <summary>Set once the first-run bike message was dismissed.</summary>
    public const string ClaimBikeGranted = "ClaimBikeGranted";
    /// <summary>Set on the first start of the game (analytics).</summary>
    public const string FirstTimeOpen = "FIRST_TIME_OPEN";

    // Settings.

    /// <summary>Sound effects: 0 on, 1 off.</summary>
    public const string Sound = "Sound";
    /// <summary>Music: 0 on, 1 off.</summary>
    public const string Music = "Music";
    /// <summary>In-level shadows: 1 on, 0 off ("shadows"; the engine's graphics settings keep it in step).</summary>
    public const string Shadows = GraphicsSettings.LegacyShadowsKey;
    /// <summary>The graphics quality slider's value, 0..1.</summary>
    public const string QualityValue = "qualityValue";

    // Ads: placement flags the game raises and the ad presenter serves and clears.

    /// <summary>Show an interstitial on pause.</summary>
    public const string AdPause = "adss_pause";
    /// <summary>Show an interstitial on level clear.</summary>
    public const string AdClear = "adss_clear";
    /// <summary>Show an interstitial on game over.</summary>
    public const string AdGameOver = "adss_gameover";
    /// <summary>Show a rewarded video.</summary>
    public const string AdRewardVideo = "adss_rewardVideo";
    /// <summary>Show a rewarded video (the test scenes' second network).</summary>
    public const string AdColonyReward = "adss_AdColonyReward";
    /// <summary>Show an interstitial (the test scenes' third network).</summary>
    public const string AdHeyzapInter = "adss_HeyzapInter";
    /// <summary>Show a video interstitial (the test scenes' third network).</summary>
    public const string AdHeyzapVedio = "adss_HeyzapVedio";
    /// <summary>Car edition: the menu's ad flag, cleared when the menu opens.</summary>
    public const string AdMenu = "adss_menu";
    /// <summary>The interstitial ad unit id the menu hands to the ad network.</summary>
    public const string InterUnit = "Inter";
    /// <summary>The banner ad unit id the menu hands to the ad network.</summary>
    public const string BannerUnit = "Banner";

    // Rewards: the game raises a request, the ad presenter answers with an approval after a watched video.

    /// <summary>A rewarded video for double reward (or the menu's free cash) is wanted.</summary>
    public const string DoubleScoreNeeded = "DoubleScoreNeeded";
    /// <summary>The double-reward video was watched.</summary>
    public const string DoubleScoreApproved = "DoubleScoreApproved";
    /// <summary>A rewarded video for fresh resets is wanted.</summary>
    public const string ResetNeeded = "ResetNeeded";
    /// <summary>The resets video was watched.</summary>
    public const string ResetApproved = "ResetApproved";
    /// <summary>Car edition: the free-cash video was watched.</summary>
    public const string Rewarded = "Rewarded";

    /// <summary>1: the ghost of the best ride is hidden (absent or 0: shown).</summary>
    public const string GhostOff = "GhostOff";

    // Keys built from parts.

    /// <summary>"Level_n_Group": level <paramref name="levelNumber"/> of the group with the unlock suffix
    /// <paramref name="groupSuffix"/> (see <see cref="GroupSuffix"/>) was cleared; it opens level n + 1.</summary>
    public static string LevelCleared(int levelNumber, string groupSuffix) =>
        "Level_" + levelNumber.ToString(CultureInfo.InvariantCulture) + groupSuffix;

    /// <summary>The unlock suffix of a level group ("_Stunts", ...), or null for a number outside the four groups.</summary>
    public static string? GroupSuffix(int group) => group switch
    {
        0 => StuntsSuffix,
        1 => CameraHighSuffix,
        2 => CampaignSuffix,
        3 => RacingSuffix,
        _ => null,
    };

    /// <summary>The unlock suffixes of the four level groups, numbered 0..3 in this order.</summary>
    public const string StuntsSuffix = "_Stunts", CameraHighSuffix = "_CameraHigh", CampaignSuffix = "_Campaign", RacingSuffix = "_Racing";

    /// <summary>"BestTime_n": the best ride time of the level at build index n, in hundredths of a second (absent: never cleared).</summary>
    public static string BestTime(int buildIndex) => "BestTime_" + buildIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>"BestTotal_n": the best speed-camera total of the speed level at build index n.</summary>
    public static string BestTotal(int buildIndex) => "BestTotal_" + buildIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Bind_Action_Key1", "Bind_Action_Key2", "Bind_Action_Pad": the key in key slot 0 or 1, or
    /// (slot <see cref="ActionMap.KeySlots"/>) the gamepad button, of an action, by its engine name ("W",
    /// "UpArrow", "LeftShoulder"; "None" unbound). Absent: the default.</summary>
    public static string Binding(InputAction action, int slot) =>
        "Bind_" + action.ToString() + (slot < ActionMap.KeySlots ? "_Key" + (slot + 1).ToString(CultureInfo.InvariantCulture) : "_Pad");

    /// <summary>"Vehicle n": vehicle <paramref name="index"/> is owned (1).</summary>
    public static string Vehicle(int index) => "Vehicle " + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The car edition's progress key of a mode: amateur (0) or pro (1); other modes keep no progress.</summary>
    public static string? LevelsCleared(int mode) => mode switch
    {
        0 => LevelsClearedAmature,
        1 => LevelsClearedPro,
        _ => null,
    };
}
