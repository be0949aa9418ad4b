namespace Curbline.Platform.Raylib;

/// <summary>Runs a game runtime in a native window.</summary>
public static class RaylibHost
{
    /// <summary>Opens the window and runs frames until it closes, the game quits or the frame limit is hit;
    /// returns the process exit code.</summary>
    public static int Run(GameRuntime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.Run(Math.Max(1, options.FrameLimit));
        return 0;
    }
}
