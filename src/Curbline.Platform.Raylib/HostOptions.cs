namespace Curbline.Platform.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class HostOptions
{
    /// <summary>Window size; 0 = the size remembered in the store, else 1280x720.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Start in fullscreen (null = as remembered in the store).</summary>
    public bool? Fullscreen { get; set; }

    public string Title { get; set; } = "Curbline";

    /// <summary>Stop after this many frames (0 = run until the window closes or the game quits).</summary>
    public int FrameLimit { get; set; }

    /// <summary>Save a PNG of the window here, then stop: at <see cref="ScreenshotAt"/> seconds when set, else in
    /// the last frame of <see cref="FrameLimit"/>, else after one second.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds of running time at which the screenshot is taken (0 = at the frame limit).</summary>
    public float ScreenshotAt { get; set; }

    /// <summary>Fixed frame time instead of the real one (deterministic demos and tests); 0 = real time.</summary>
    public float FixedFrameTime { get; set; }

    /// <summary>Wait for the display's refresh between frames (null = as the graphics settings say).</summary>
    public bool? VSync { get; set; }

    /// <summary>Draw with the graphics settings saved in the store, choosing and saving them from the renderer on
    /// the first run; false draws with the runtime's <see cref="RenderWorld.Graphics"/> as they are (tests).</summary>
    public bool SavedGraphics { get; set; }

    /// <summary>Never open the sound device (tests, machines without sound).</summary>
    public bool NoAudio { get; set; }

    /// <summary>Called once per frame before the runtime steps (input scripts).</summary>
    public Action<GameRuntime>? BeforeFrame { get; set; }

    /// <summary>Maps the window's frame time to the one the runtime steps with, after <see cref="BeforeFrame"/>
    /// (a replay steps with the recorded frame times).</summary>
    public Func<float, float>? FrameTime { get; set; }
}
