using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Raylib;

namespace Curbline;

/// <summary>Wires the game into a runtime: build settings, scenes, the ad presenter, the window.</summary>
public static class GameSetup
{
    public static void Register(GameRuntime runtime, bool autopilot = false, GameEdition edition = GameEdition.Moto)
    {
        BuildSettings.Apply(runtime);
        GameContent.Register(runtime, autopilot, edition);
        BuiltInScenes.Register(runtime);
        ApplySavedShadows(runtime);
    }

    /// <summary>The in-level shadows toggle saves "shadows" but levels leave the quality level alone when they
    /// start, so a game launched after the player turned shadows off would draw them again under a "Shadows: No"
    /// label. The launch applies the saved choice once; without one the default (shadows) stays.</summary>
    public static void ApplySavedShadows(GameRuntime runtime)
    {
        var store = runtime.Store;
        if (!store.HasKey(StoreKeys.Shadows)) return;
        int saved = store.GetInt(StoreKeys.Shadows);
        if (saved is 0 or 1) RenderWorld.Of(runtime).QualityLevel = saved;
    }

    /// <param name="beforeFrame">runs before each frame instead of the input script (replays)</param>
    /// <param name="frameTime">maps the window's frame time to the one stepped with (replays)</param>
    public static int RunWindow(GameRuntime runtime, LaunchOptions options, InputScript? script = null,
        Action<GameRuntime>? beforeFrame = null, Func<float, float>? frameTime = null, int? width = null, int? height = null)
    {
        var host = new HostOptions
        {
            Width = width ?? options.Width ?? 0,
            Height = height ?? options.Height ?? 0,
            FrameTime = frameTime,
            Fullscreen = options.Fullscreen,
            FrameLimit = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAt = options.ScreenshotAt ?? 0,
            BeforeFrame = beforeFrame ?? (script is null ? null : script.Apply),
            SavedGraphics = true,
        };
        return RaylibHost.Run(runtime, host);
    }
}
