using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A medal for a clear, from the level's target times.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

/// <summary>A level's target times in seconds: a clear at or under <see cref="Gold"/> earns gold, and so on
/// down to <see cref="Bronze"/>; slower clears earn no medal.</summary>
public readonly record struct MedalTargets(float Gold, float Silver, float Bronze)
{
    public bool IsSet => Gold > 0f && Silver > 0f && Bronze > 0f;

    public Medal For(float seconds)
    {
        if (!IsSet) return Medal.None;
        if (seconds <= Gold) return Medal.Gold;
        if (seconds <= Silver) return Medal.Silver;
        return seconds <= Bronze ? Medal.Bronze : Medal.None;
    }
}

/// <summary>The player's best clear of each level: the ride time (and on speed levels the best speed total),
/// kept in the save file under keys of their own so that no existing key changes meaning.</summary>
public static class LevelRecords
{
    /// <summary>Longer than any level's clock: a stored time beyond it is damage, not a record.</summary>
    private const int MaxCentiseconds = 100 * 60 * 60 * 2;

    /// <summary>The best ride time in seconds, or null when the level was never cleared; a stored value out
    /// of range reads as no record, with a warning.</summary>
    public static float? BestTime(int buildIndex)
    {
        int cs = PlayerPrefs.GetInt(StoreKeys.BestTime(buildIndex));
        if (cs == 0) return null;
        if (cs < 0 || cs > MaxCentiseconds)
        {
            Log.Warning($"{StoreKeys.BestTime(buildIndex)} = {cs} is not a ride time: the level shows no best time.");
            return null;
        }
        return cs / 100f;
    }

    /// <summary>The best speed total, or null when none was stored.</summary>
    public static int? BestTotal(int buildIndex)
    {
        int total = PlayerPrefs.GetInt(StoreKeys.BestTotal(buildIndex));
        return total > 0 ? total : null;
    }

    /// <summary>Keeps <paramref name="seconds"/> when it beats the stored best (or there is none); true when
    /// it did. Times are kept to the hundredth, rounded up, so a record never reads faster than the ride.</summary>
    public static bool RecordTime(int buildIndex, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return false;
        int cs = (int)MathF.Min(MathF.Ceiling(seconds * 100f - 1e-3f), MaxCentiseconds);
        if (cs <= 0) cs = 1;
        var best = BestTime(buildIndex);
        if (best is { } b && (int)MathF.Round(b * 100f) <= cs) return false;
        PlayerPrefs.SetInt(StoreKeys.BestTime(buildIndex), cs);
        return true;
    }

    /// <summary>Keeps <paramref name="total"/> when it beats the stored best speed total; true when it did.</summary>
    public static bool RecordTotal(int buildIndex, int total)
    {
        if (total <= 0) return false;
        if (BestTotal(buildIndex) is { } best && best >= total) return false;
        PlayerPrefs.SetInt(StoreKeys.BestTotal(buildIndex), total);
        return true;
    }

    /// <summary>"m:ss.s", the way the tiles, cards and clear screen show a ride time.</summary>
    public static string FormatTime(float seconds)
    {
        int tenths = (int)MathF.Ceiling(seconds * 10f - 1e-3f);
        if (tenths < 0) tenths = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }

    public static string MedalName(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };

    public static Color MedalColor(Medal medal) => medal switch
    {
        Medal.Gold => Color.FromBytes(255, 200, 40),
        Medal.Silver => Color.FromBytes(200, 208, 220),
        Medal.Bronze => Color.FromBytes(205, 127, 50),
        _ => Color.FromBytes(150, 150, 150),
    };

    /// <summary>The target line of the objective card: "Gold 0:30.0  Silver 0:45.0  Bronze 1:10.0".</summary>
    public static string TargetsLine(MedalTargets targets)
    {
        if (!targets.IsSet) return "";
        return $"Target times: gold {FormatTime(targets.Gold)}  silver {FormatTime(targets.Silver)}  bronze {FormatTime(targets.Bronze)}";
    }
}
