using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The two editions of the game on one engine.</summary>
public enum GameEdition { Moto, Car }

/// <summary>Registers the car edition's scenes with a runtime: its menu (0), its levels (the parking levels
/// of the shared layouts, at their own build indices), free roam (21) and the shared city "Environment".</summary>
public static class CarContent
{
    /// <summary>Where each speed layout's run ends, for the car's objective (set before the level list below).</summary>
    private static readonly Dictionary<int, string> restAreas = new()
    {
        [6] = "Drive east along Ring Road North and park in the North Rest Area.",
        [7] = "Drive up Ring Road East and park in the East Rest Area.",
        [8] = "Drive west along Harbour Road, then up Ring Road West, and park in the West Rest Area.",
        [9] = "Drive round from Ring Road West to the North Rest Area and park there.",
        [10] = "The long way round: from the North Rest Area to the West Rest Area. Park in the bay.",
    };

    /// <summary>The shared layouts the car edition drives: the campaign's parking levels, then the speed
    /// levels' runs to their rest areas as plain parking levels (a car has no speed cameras to pass).</summary>
    public static IReadOnlyList<LevelLayout> Levels { get; } =
        Curbline.Content.Levels.All.Where(l => l.Kind is LevelKind.Parking or LevelKind.ReverseParking or LevelKind.TrailerParking)
            .Concat(Curbline.Content.Levels.All.Where(l => l.Kind == LevelKind.Speed).Select(AsParkingRun))
            .ToArray();

    private static LevelLayout AsParkingRun(LevelLayout speed) => speed with
    {
        Kind = LevelKind.Parking,
        Objective = restAreas.TryGetValue(speed.BuildIndex, out var text) ? text : "Drive to the rest area and park in the bay.",
        SpeedTraps = [],
        TargetSpeed = null,
    };

    /// <summary>Free roam starts where the first level starts; there is no bay to reach.</summary>
    public static LevelLayout FreeRoam { get; } = Levels[0] with
    {
        BuildIndex = LevelId.FreeRoamBuildIndex,
        Title = "Free Roam",
        Objective = "The city is yours: drive anywhere until the clock runs out.",
        Route = [Levels[0].Spawn.Position, Levels[0].Spawn.Ahead(30).Position],
        ResetVolumes = [],
    };

    public static void Register(GameRuntime rt, bool autopilot = false)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(CarMenuScene.BuildIndex, CarMenuScene.SceneName, CarMenuScene.Build);
        rt.Scenes.Register(EnvironmentBuilder.SceneName, EnvironmentBuilder.Build);
        int last = Levels.Max(l => l.BuildIndex);
        foreach (var level in Levels)
        {
            var layout = level;
            rt.Scenes.Register(layout.BuildIndex, $"Car Level {layout.BuildIndex:00} {layout.Title}", ctx => CarLevelBuilder.Build(ctx, layout, autopilot, layout.BuildIndex == last));
        }
        rt.Scenes.Register(LevelId.FreeRoamBuildIndex, "Car Free Roam", ctx => CarLevelBuilder.BuildFreeRoam(ctx, FreeRoam));
    }
}
