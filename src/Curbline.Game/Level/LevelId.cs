using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Which level a scene build index is: its group and number on the level screen, whether it is free
/// roam, a speed level or the trailer level, and the time limit its controller gives it in each mode. The
/// controllers, the menus and the content all ask this one type.</summary>
public readonly record struct LevelId(int BuildIndex)
{
    /// <summary>The free-roam scene, loaded in mode 1.</summary>
    public const int FreeRoamBuildIndex = 21;

    /// <summary>The level groups (the bike controller's <c>ModeNumber</c>); free roam and the menu are in none.</summary>
    public const int StuntsGroup = 0, CameraHighGroup = 1, CampaignGroup = 2, RacingGroup = 3, NoGroup = -1;

    /// <summary>Levels per group; the groups follow each other in build order.</summary>
    public const int GroupSize = 5;

    /// <summary>Used when a table has no entry for the scene, and in mode 2.</summary>
    public const int FixedTimeLimit = 1200;

    /// <summary>The bike controller's time limits in seconds: amateur mode by build index, free roam by build index + 15.</summary>
    private static readonly int[] BikeTimeLimits =
    {
        10, 180, 180, 180, 210, 240, 240, 240, 240, 240, 240, 100, 120,
        140, 180, 180, 240, 240, 240, 240, 240, 1200, 90, 80, 80, 60,
        40, 80, 80, 230, 200, 40, 80, 80, 230, 200, 1200, 1200,
    };

    /// <summary>The car controller's time limits in seconds, indexed the same way.</summary>
    private static readonly int[] CarTimeLimits =
    {
        300, 300, 360, 360, 340, 340, 200, 280, 200, 320, 300, 240, 300, 300, 300, 300,
        180, 120, 240, 220, 260, 140, 240, 200, 300, 300, 240, 300, 300, 300, 300,
    };

    /// <summary>The scene the menu starts for a stored mode and level choice: mode 1 is free roam.</summary>
    public static LevelId Chosen(int mode, int buildIndex) => new(mode == 1 ? FreeRoamBuildIndex : buildIndex);

    public bool IsFreeRoam => BuildIndex == FreeRoamBuildIndex;

    /// <summary>Camera High: speed cameras add up, and the total decides the clear.</summary>
    public bool IsSpeedLevel => BuildIndex is >= 6 and <= 10;

    /// <summary>The level whose bike pulls a trailer into the bay.</summary>
    public bool IsTrailerLevel => BuildIndex == 4;

    /// <summary>The level group, or <see cref="NoGroup"/>.</summary>
    public int Group => BuildIndex switch
    {
        >= 1 and <= 5 => CampaignGroup,
        >= 6 and <= 10 => CameraHighGroup,
        >= 11 and <= 15 => StuntsGroup,
        >= 16 and <= 20 => RacingGroup,
        _ => NoGroup,
    };

    /// <summary>The level's number within its group (1 to 5), 0 outside the groups.</summary>
    public int Number => Group == NoGroup ? 0 : (BuildIndex - 1) % GroupSize + 1;

    /// <summary>The bike controller's time limit for this scene in <paramref name="mode"/>.</summary>
    public float TimeLimit(int mode) => ChooseTimeLimit(BikeTimeLimits, mode);

    /// <summary>The car controller's time limit for this scene in <paramref name="mode"/>.</summary>
    public float CarTimeLimit(int mode) => ChooseTimeLimit(CarTimeLimits, mode);

    /// <summary>An unknown mode plays with the amateur-mode limit and a scene the table does not cover gets the
    /// fixed limit, so a level never starts already lost.</summary>
    private float ChooseTimeLimit(int[] table, int mode)
    {
        if (mode is not (0 or 1 or 2))
        {
            Log.Warning($"Unknown mode {mode}: the level uses the amateur-mode time limit.");
            mode = 0;
        }
        if (mode == 2) return FixedTimeLimit;
        int index = mode == 1 ? BuildIndex + 15 : BuildIndex;
        if (index < 0 || index >= table.Length)
        {
            Log.Warning($"No time limit for scene {BuildIndex} in mode {mode}: the level gets {FixedTimeLimit} seconds.");
            return FixedTimeLimit;
        }
        return table[index];
    }
}
