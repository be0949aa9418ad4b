using Curbline.Game;

namespace Curbline.Content;

/// <summary>Each level's medal targets, set by the autopilot's clear: gold a little over the autopilot's time,
/// bronze comfortably inside the time limit, silver their geometric mean (nearer gold than halfway). The
/// autopilot tests check that the autopilot still earns gold, and the level tests that bronze stays inside the
/// limit, so a reshaped route that moves either shows up here.</summary>
internal static class Medals
{
    /// <summary>How much slower than the autopilot a gold clear may be.</summary>
    private const float GoldMargin = 1.25f;

    // Build index -> (the autopilot's clear in seconds on the starter vehicle, bronze: three quarters of the limit).
    private static readonly Dictionary<int, (float Autopilot, float Bronze)> bikeLevels = new()
    {
        [1] = (16.3f, 135f),
        [2] = (27.4f, 135f),
        [3] = (23.5f, 135f),
        [4] = (32.6f, 160f),
        [5] = (24.0f, 180f),
        [6] = (29.2f, 180f),
        [7] = (25.0f, 180f),
        [8] = (41.4f, 180f),
        [9] = (49.8f, 180f),
        [10] = (45.7f, 180f),
        [11] = (43.3f, 75f),
        [12] = (37.1f, 90f),
        [13] = (35.8f, 105f),
        [14] = (27.3f, 135f),
        [15] = (68.5f, 135f),
        [16] = (23.4f, 180f),
        [17] = (22.3f, 180f),
        [18] = (35.9f, 180f),
        [19] = (39.6f, 180f),
        [20] = (59.6f, 180f),
    };

    private static readonly Dictionary<int, (float Autopilot, float Bronze)> carLevels = new()
    {
        [1] = (14.6f, 225f),
        [2] = (21.3f, 270f),
        [3] = (20.1f, 270f),
        [4] = (31.1f, 255f),
        [5] = (21.6f, 255f),
        [6] = (36.4f, 150f),
        [7] = (30.1f, 210f),
        [8] = (50.0f, 150f),
        [9] = (63.3f, 240f),
        [10] = (56.5f, 225f),
    };

    /// <summary>The targets of a level; unset (no medals, best time only) for a level without an entry.</summary>
    public static MedalTargets For(int buildIndex, bool carEdition)
    {
        var table = carEdition ? carLevels : bikeLevels;
        if (!table.TryGetValue(buildIndex, out var row)) return default;
        float gold = MathF.Ceiling(row.Autopilot * GoldMargin);
        float bronze = MathF.Max(row.Bronze, gold + 2f);
        return new MedalTargets(gold, MathF.Round(MathF.Sqrt(gold * bronze)), bronze);
    }
}
