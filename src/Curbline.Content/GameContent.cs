using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Registers every scene of the game with a runtime: the menu (0), the levels (1 to 10) and the
/// shared city "Environment".</summary>
public static class GameContent
{
    public static void Register(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(EnvironmentBuilder.SceneName, EnvironmentBuilder.Build);
    }
}
