using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Registers every scene of the game with a runtime: the menu (0), the levels (1 to 20), free roam (21), the
/// shared city "Environment" and the named test scenes ("BikeSandbox").</summary>
public static class GameContent
{
    /// <summary>Compiles the game's code in the background (see <see cref="JitWarmup"/>), so that the first
    /// level of a run does not stall while its code is compiled.</summary>
    public static Task StartWarmup() => JitWarmup.Start(RideLevels, typeof(Game.GameControllerScript).Assembly, typeof(GameContent).Assembly);

    /// <summary>Half a second of level 1 and of free roam (the whole city, its traffic, the bike), each in a runtime
    /// of its own with an in-memory store: what a level runs on arrival is then compiled before the player gets
    /// there.</summary>
    private static void RideLevels()
    {
        foreach (int level in (ReadOnlySpan<int>)[1, LevelId.FreeRoamBuildIndex])
        {
            using var rt = new GameRuntime(new RuntimeOptions { Log = new CapturingLogSink(), SynchronousLoads = true });
            Register(rt, autopilot: false);
            rt.Store.SetInt("mode", level == LevelId.FreeRoamBuildIndex ? 1 : 0);
            rt.Store.SetInt("SelectedVehicle", 0);
            rt.LoadSceneNow(level);
            for (int i = 0; i < 30; i++)
            {
                rt.Input.SetVirtualAxis("Vertical", 1f);
                rt.Step(1f / 60f);
            }
        }
    }

    /// <summary>Registers the scenes of <paramref name="edition"/>: the motorbike edition's, or the car
    /// edition's of <see cref="CarContent"/>.</summary>
    public static void Register(GameRuntime rt, bool autopilot, GameEdition edition)
    {
        if (edition == GameEdition.Car) CarContent.Register(rt, autopilot);
        else Register(rt, autopilot);
    }

    /// <summary>Registers the motorbike edition's scenes. With <paramref name="autopilot"/> every level also gets
    /// the driver that rides the player's bike to the bay (the executable's --autopilot, and the end-to-end tests).</summary>
    public static void Register(GameRuntime rt, bool autopilot = false)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(MenuScene.BuildIndex, MenuScene.SceneName, MenuScene.Build);
        rt.Scenes.Register(EnvironmentBuilder.SceneName, EnvironmentBuilder.Build);
        AdTestScenes.Register(rt);
        rt.Scenes.Register(BikeSandbox.SceneName, BikeSandbox.Build);
        rt.Scenes.Register(CarTestTrack.SceneName, CarTestTrack.Build);
        foreach (var level in Levels.All)
        {
            var layout = level;
            rt.Scenes.Register(layout.BuildIndex, $"Level {layout.BuildIndex:00} {layout.Title}", ctx => LevelBuilder.Build(ctx, layout, autopilot));
        }
        rt.Scenes.Register(LevelId.FreeRoamBuildIndex, FreeRoam.SceneName, ctx => LevelBuilder.Build(ctx, FreeRoam.Layout, autopilot: false));
    }
}
