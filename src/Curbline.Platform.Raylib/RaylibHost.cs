using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Curbline.Platform.Raylib;

/// <summary>Runs a game runtime in a native window: set-up, then per frame input -> runtime step (which calls
/// back into <see cref="IPresenter.Present"/> for drawing: 3D, world labels, widgets, the GUI pass) -> audio,
/// then tear-down. F11 toggles fullscreen, F12 saves a screenshot in the pictures folder. The window's size
/// and fullscreen choice live in the store under "platform.window.*".</summary>
public static class RaylibHost
{
    public const string WidthKey = GraphicsSettings.WindowWidthKey;
    public const string HeightKey = GraphicsSettings.WindowHeightKey;
    public const string FullscreenKey = GraphicsSettings.WindowFullscreenKey;

    private static Presenter? active;

    /// <summary>Draw groups of one mesh and material with one instanced call (on by default; off draws each
    /// object on its own, for comparison).</summary>
    public static bool Instancing { get; set; } = true;

    /// <summary>The GL renderer string of the window opened last ("" before one opens or when unknown).</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>Frame statistics of the running host (benchmarks).</summary>
    public static int LastDrawCalls => active?.Scene?.DrawCalls ?? 0;

    /// <summary>Opens the window and runs frames until it closes, the game quits or the frame limit is hit;
    /// returns the process exit code (1 when the window cannot be opened).</summary>
    public static int Run(GameRuntime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var store = runtime.Store;
        // A size given by the caller wins; else the remembered one; else 1280x720.
        int w = options.Width > 0 ? Math.Clamp(options.Width, 320, 7680) : StoredSize(store, WidthKey, 1280, 320, 7680);
        int h = options.Height > 0 ? Math.Clamp(options.Height, 200, 4320) : StoredSize(store, HeightKey, 720, 200, 4320);
        bool fullscreen = options.Fullscreen ?? store.GetInt(FullscreenKey) == 1;

        // raylib crashes instead of failing when there is no display to open a window on.
        string? display = OperatingSystem.IsLinux() ? Environment.GetEnvironmentVariable("DISPLAY") : null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(display) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("The game window could not be opened: no display (DISPLAY is unset). Use --headless to run without one.");
            return 1;
        }
        // Held until the window is up: see XDisplay.
        using var probe = string.IsNullOrEmpty(display) ? null : XDisplay.Hold();
        if (!string.IsNullOrEmpty(display) && probe is null)
        {
            Log.Error($"The game window could not be opened: the display {display} cannot be reached. Use --headless to run without one.");
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var world = RenderWorld.Of(runtime);
        bool firstRun = options.SavedGraphics && !GraphicsSettings.IsSaved(store);
        if (options.SavedGraphics && !firstRun) world.Graphics = GraphicsSettings.Load(store, m => Log.Warning(m));
        var graphics = world.Graphics;
        // First run: the renderer decides the preset, and it is known only once a window is open.
        if (!OpenWindow(w, h, options, firstRun ? 0 : graphics.Antialiasing, graphics.VSync))
        {
            Log.Error("The game window could not be opened (no display?).");
            return 1;
        }
        if (firstRun)
        {
            var preset = GraphicsSettings.PresetForRenderer(RendererName);
            graphics = GraphicsSettings.For(preset);
            world.Graphics = graphics;
            graphics.Save(store);
            Log.Info($"Graphics: first run on \"{RendererName}\": the {GraphicsSettings.Name(preset)} preset.");
            if (graphics.Antialiasing > 0)
            {
                RL.CloseWindow();
                if (!OpenWindow(w, h, options, graphics.Antialiasing, graphics.VSync))
                {
                    Log.Error("The game window could not be opened (no display?).");
                    return 1;
                }
            }
        }
        probe?.Dispose();
        world.WindowAntialiasing = RL.IsWindowState(ConfigFlags.Msaa4xHint) ? 4 : 0;
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetWindowMinSize(320, 200);
        if (options.FixedFrameTime > 0 && options.VSync != true) RL.SetTargetFPS(0);

        var presenter = new Presenter(runtime, options);
        active = presenter;
        var previous = runtime.Presenter;
        runtime.Presenter = presenter;
        if (fullscreen) presenter.ToggleFullscreen();
        presenter.SyncScreenSize();
        try
        {
            int frames = 0;
            double elapsed = 0;
            bool shotPending = options.ScreenshotPath is not null;
            while (!RL.WindowShouldClose() && !runtime.QuitRequested)
            {
                float dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : RL.GetFrameTime();
                if (frames == 0) dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : 1f / 60f;
                elapsed += dt;
                presenter.BeginFrame();
                options.BeforeFrame?.Invoke(runtime);
                if (options.FrameTime is { } frameTime) dt = frameTime(dt);
                bool lastFrame = options.FrameLimit > 0 && frames + 1 >= options.FrameLimit;
                float shotAt = options.ScreenshotAt > 0 ? options.ScreenshotAt : options.FrameLimit > 0 ? float.PositiveInfinity : 1f;
                if (shotPending && (elapsed >= shotAt || lastFrame))
                {
                    Screenshot(options.ScreenshotPath!);
                    shotPending = false;
                    lastFrame = true;
                }
                runtime.Step(dt);
                presenter.AfterFrame();
                frames++;
                if (lastFrame) break;
            }
            return 0;
        }
        finally
        {
            presenter.RememberWindow();
            try { store.Flush(); } catch (Exception e) { Log.Error($"Settings store failure: {e.Message}"); }
            runtime.Presenter = previous;
            active = null;
            presenter.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>Opens the window with multisampling (raylib offers 4 samples or none) and vsync as asked;
    /// false when it cannot be opened.</summary>
    private static bool OpenWindow(int w, int h, HostOptions options, int samples, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync ?? vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(w, h, options.Title);
        if (!RL.IsWindowReady()) return false;
        RendererName = GlInfo.Renderer();
        return true;
    }

    private static int StoredSize(ISettingsStore store, string key, int fallback, int min, int max)
    {
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, fallback);
        if (v < min || v > max)
        {
            Log.Warning($"Stored window size {key}={v} is out of range; using {fallback}.");
            return fallback;
        }
        return v;
    }

    /// <summary>Saves a PNG of the window at the end of the frame being drawn (or the next one).</summary>
    public static void Screenshot(string path)
    {
        if (active is null)
        {
            Log.Warning($"Screenshot '{path}' skipped: no window is open.");
            return;
        }
        active.RequestScreenshot(path);
    }

    /// <summary>The path F12 saves to: the user's pictures folder (XDG), else the home folder.</summary>
    public static string DefaultScreenshotPath()
    {
        var dir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var pictures = Path.Combine(home, "Pictures");
            dir = Directory.Exists(pictures) ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(dir)) dir = pictures;
        }
        return Path.Combine(dir, $"Curbline-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png");
    }

    private sealed class Presenter : IPresenter, IDisposable
    {
        private readonly GameRuntime runtime;
        private readonly GpuCache cache = new();
        private readonly OverlayRenderer overlay;
        private readonly AudioBackend audio;
        private readonly List<string> shots = new();
        private readonly HostOptions options;
        private int windowedW = 1280, windowedH = 720;
        private int appliedCap = -1;
        private bool appliedVSync;

        public Presenter(GameRuntime runtime, HostOptions options)
        {
            this.runtime = runtime;
            this.options = options;
            appliedVSync = options.VSync ?? RenderWorld.Of(runtime).Graphics.VSync;
            Scene = new SceneRenderer(cache, GraphicsSettings.IsSoftwareRenderer(RendererName));
            overlay = new OverlayRenderer(cache);
            audio = AudioBackend.Open(options.NoAudio);
            windowedW = RL.GetScreenWidth();
            windowedH = RL.GetScreenHeight();
        }

        public SceneRenderer? Scene { get; }

        public void RequestScreenshot(string path) => shots.Add(path);

        /// <summary>A shot asked for by the player (F12): saved, then said so on screen for a moment.</summary>
        private void RequestNotedScreenshot(string path)
        {
            shots.Add(path);
            notedShots.Add(path);
        }

        private readonly List<string> notedShots = new();
        private string notice = "";
        private double noticeUntil;
        private const double NoticeSeconds = 2.5;

        public void SyncScreenSize()
        {
            runtime.ScreenWidth = Math.Max(1, RL.GetScreenWidth());
            runtime.ScreenHeight = Math.Max(1, RL.GetScreenHeight());
        }

        public void BeginFrame()
        {
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (RL.IsKeyPressed(KeyboardKey.F12)) RequestNotedScreenshot(DefaultScreenshotPath());
            if (RL.IsKeyPressed(KeyboardKey.F3)) runtime.FrameStats.OverlayVisible = !runtime.FrameStats.OverlayVisible;
            if (RL.IsWindowResized() && !RL.IsWindowFullscreen())
            {
                windowedW = RL.GetScreenWidth();
                windowedH = RL.GetScreenHeight();
                RememberWindow();
            }
            ApplyGraphics();
            SyncScreenSize();
            InputMapper.Read(runtime.Input, runtime.ScreenWidth);
        }

        /// <summary>Vsync, the frame cap and window changes from the settings take effect at once.</summary>
        private void ApplyGraphics()
        {
            var world = RenderWorld.Of(runtime);
            var g = world.Graphics;
            if (options.FixedFrameTime <= 0 && g.FrameCap != appliedCap)
            {
                RL.SetTargetFPS(g.FrameCap);
                appliedCap = g.FrameCap;
            }
            bool vsync = options.VSync ?? g.VSync;
            if (vsync != appliedVSync)
            {
                if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
                else RL.ClearWindowState(ConfigFlags.VSyncHint);
                appliedVSync = vsync;
            }
            if (world.PendingWindow is { } request)
            {
                world.PendingWindow = null;
                if (request.Fullscreen != RL.IsWindowFullscreen()) ToggleFullscreen();
                if (!request.Fullscreen && request.Width > 0 && request.Height > 0)
                {
                    windowedW = Math.Clamp(request.Width, 320, 7680);
                    windowedH = Math.Clamp(request.Height, 200, 4320);
                    RL.SetWindowSize(windowedW, windowedH);
                    RememberWindow();
                }
            }
        }

        public void ToggleFullscreen()
        {
            if (!RL.IsWindowFullscreen())
            {
                windowedW = RL.GetScreenWidth();
                windowedH = RL.GetScreenHeight();
                int monitor = RL.GetCurrentMonitor();
                RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
                RL.ToggleFullscreen();
            }
            else
            {
                RL.ToggleFullscreen();
                RL.SetWindowSize(windowedW, windowedH);
            }
            SyncScreenSize();
            RememberWindow();
        }

        public void RememberWindow()
        {
            var store = runtime.Store;
            bool fs = RL.IsWindowFullscreen();
            SetIfChanged(store, FullscreenKey, fs ? 1 : 0);
            SetIfChanged(store, WidthKey, windowedW);
            SetIfChanged(store, HeightKey, windowedH);
        }

        private static void SetIfChanged(ISettingsStore store, string key, int value)
        {
            if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
        }

        public void Present(GameRuntime rt)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            try
            {
                Scene!.Draw(rt, rt.ScreenWidth, rt.ScreenHeight);
                overlay.DrawLabels(rt);
                overlay.DrawWidgets(rt);
                rt.RunGuiPass();
                overlay.DrawGui(rt);
                overlay.DrawFrameStats(rt);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}");
            }
            TakeShots();
            // After the shot, so the notice is not in the picture it tells of.
            DrawNotice();
            RL.EndDrawing();
        }

        private void TakeShots()
        {
            if (shots.Count == 0) return;
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            foreach (var path in shots)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    bool saved = RL.ExportImage(image, path);
                    if (saved) Log.Info($"Screenshot saved: {path}");
                    else Log.Error($"Screenshot could not be saved: {path}");
                    if (notedShots.Contains(path)) Notice(saved ? $"Screenshot saved to {path}" : $"Screenshot could not be saved to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Error($"Screenshot could not be saved: {path} ({e.Message})");
                    if (notedShots.Contains(path)) Notice($"Screenshot could not be saved to {path}");
                }
            }
            RL.UnloadImage(image);
            shots.Clear();
            notedShots.Clear();
        }

        private void Notice(string text)
        {
            notice = text;
            noticeUntil = RL.GetTime() + NoticeSeconds;
        }

        /// <summary>The host's own notice, a strip along the bottom of the window over everything else.</summary>
        private void DrawNotice()
        {
            if (notice.Length == 0 || RL.GetTime() > noticeUntil) return;
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            float size = Math.Max(16f, h / 36f);
            var strip = new Rect(0, h - size * 2.6f, w, size * 2.2f);
            // Opaque: the ad banner's text along the same edge must not read through the notice.
            RL.DrawRectangle((int)strip.X, (int)strip.Y, (int)strip.Width, (int)strip.Height, new Raylib_cs.Color(10, 12, 18, 255));
            overlay.DrawText(notice, strip, size, TextAlign.MiddleCenter, Color.White);
        }

        public void AfterFrame() => audio.Update(runtime);

        public void Dispose()
        {
            audio.Dispose();
            overlay.Dispose();
            Scene?.Dispose();
            cache.Dispose();
        }
    }
}
