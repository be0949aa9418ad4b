using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The graphics settings panel of the menu's settings screen and of the pause card: one row per
/// choice, each a button that steps to the next value. Changes draw at once (anti-aliasing from the next
/// start, as the window's multisampling is fixed when it opens) and are saved under their own keys; the
/// shadows choice also writes the in-level toggle's "shadows" so that both agree.</summary>
public sealed class GraphicsOptions : Behaviour
{
    public enum Row { Quality, Shadows, Antialiasing, RenderScale, VSync, FrameCap, Fullscreen, WindowSize }

    public static readonly int[] RenderScales = [100, 90, 75, 60, 50];
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (1024, 576)];

    /// <summary>The panel shown by <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>The value text of each row, in <see cref="Row"/> order.</summary>
    public UIText?[] values = [];

    private int closedFrame = -1;

    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    /// <summary>Whether this frame's Escape (or back button) belongs to this panel: it is open or it just closed,
    /// so the screen under it must not go back or resume too.</summary>
    public bool TakesBack => IsOpen || closedFrame == Time.FrameCount;

    public void Open()
    {
        if (panel.IsAlive()) panel!.SetActive(true);
        closedFrame = -1;
        Refresh();
    }

    public void Close()
    {
        if (panel.IsAlive()) panel!.SetActive(false);
        closedFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (IsOpen && (Runtime.Input.GetKeyDown(KeyCode.Escape) || Runtime.Input.GetActionDown(InputAction.Pause))) Close();
    }

    /// <summary>Steps the row's choice to its next value (button option = the row number).</summary>
    public void Next(int row)
    {
        var world = RenderWorld.Of(Runtime);
        var g = world.Graphics;
        var store = Runtime.Store;
        switch ((Row)row)
        {
            case Row.Quality:
                g = g.WithPreset(g.Preset switch { GraphicsPreset.Low => GraphicsPreset.Medium, GraphicsPreset.Medium => GraphicsPreset.High, _ => GraphicsPreset.Low });
                break;
            case Row.Shadows: g = g.WithShadows((ShadowQuality)(((int)g.Shadows + 1) % 3)); break;
            case Row.Antialiasing: g = g.WithAntialiasing(NextOf(GraphicsSettings.AntialiasingChoices, g.Antialiasing)); break;
            case Row.RenderScale: g = g.WithRenderScale(NextOf(RenderScales, g.RenderScale)); break;
            case Row.VSync: g = g with { VSync = !g.VSync }; break;
            case Row.FrameCap: g = g with { FrameCap = NextOf(GraphicsSettings.FrameCapChoices, g.FrameCap) }; break;
            case Row.Fullscreen:
                world.PendingWindow = new WindowRequest(0, 0, !IsFullscreen(store));
                store.SetInt(GraphicsSettings.WindowFullscreenKey, IsFullscreen(store) ? 0 : 1);
                break;
            case Row.WindowSize:
            {
                var (w, h) = WindowSize(store);
                int i = Array.FindIndex(WindowSizes, s => s.Width == w && s.Height == h);
                var next = WindowSizes[(i + 1) % WindowSizes.Length];
                world.PendingWindow = new WindowRequest(next.Width, next.Height, false);
                store.SetInt(GraphicsSettings.WindowWidthKey, next.Width);
                store.SetInt(GraphicsSettings.WindowHeightKey, next.Height);
                store.SetInt(GraphicsSettings.WindowFullscreenKey, 0);
                break;
            }
            default: return;
        }
        world.Graphics = g;
        g.Save(store);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the current values.</summary>
    public void Refresh()
    {
        var world = RenderWorld.Of(Runtime);
        var g = world.Graphics;
        var store = Runtime.Store;
        var (w, h) = WindowSize(store);
        string aa = g.Antialiasing == 0 ? "OFF" : g.Antialiasing.ToString(CultureInfo.InvariantCulture) + "x";
        if ((g.Antialiasing > 0) != (world.WindowAntialiasing > 0)) aa += " (next start)";
        Set(Row.Quality, GraphicsSettings.Name(g.Preset).ToUpperInvariant());
        Set(Row.Shadows, GraphicsSettings.Name(g.Shadows).ToUpperInvariant());
        Set(Row.Antialiasing, aa);
        Set(Row.RenderScale, g.RenderScale.ToString(CultureInfo.InvariantCulture) + " %");
        Set(Row.VSync, g.VSync ? "ON" : "OFF");
        Set(Row.FrameCap, g.FrameCap == 0 ? "NONE" : g.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS");
        Set(Row.Fullscreen, IsFullscreen(store) ? "ON" : "OFF");
        Set(Row.WindowSize, string.Create(CultureInfo.InvariantCulture, $"{w} x {h}"));
    }

    private void Set(Row row, string text)
    {
        int i = (int)row;
        if (i < values.Length && values[i].IsAlive() && values[i]!.Text != text) values[i]!.Text = text;
    }

    private static int NextOf(int[] choices, int current)
    {
        int i = Array.IndexOf(choices, current);
        return choices[(i + 1) % choices.Length];
    }

    private static bool IsFullscreen(ISettingsStore store) => store.GetInt(GraphicsSettings.WindowFullscreenKey) == 1;

    private (int, int) WindowSize(ISettingsStore store)
    {
        int w = store.HasKey(GraphicsSettings.WindowWidthKey) ? store.GetInt(GraphicsSettings.WindowWidthKey) : Runtime.ScreenWidth;
        int h = store.HasKey(GraphicsSettings.WindowHeightKey) ? store.GetInt(GraphicsSettings.WindowHeightKey) : Runtime.ScreenHeight;
        return (w, h);
    }
}
