using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The two editions of the game on one engine.</summary>
public enum GameEdition { Moto, Car }

/// <summary>Registers the car edition's scenes with a runtime: its menu (0), its levels (the parking levels
/// of the shared layouts, at their own build indices), the shared city "Environment".</summary>
public static class CarContent
{
    /// <summary>The shared layouts the car edition drives: the campaign's parking levels.</summary>
    public static IReadOnlyList<LevelLayout> Levels { get; } =
        Curbline.Content.Levels.All.Where(l => l.Kind is LevelKind.Parking or LevelKind.ReverseParking or LevelKind.TrailerParking).ToArray();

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
    }
}
