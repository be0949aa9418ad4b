using System.Numerics;

namespace Curbline.Platform;

/// <summary>Kinds of immediate-mode drawing.</summary>
public enum GuiCommandKind { Texture, Label, Box, Button, TextureButton }

/// <summary>One recorded immediate-mode draw. Lower <see cref="Depth"/> draws in front; within one depth,
/// later calls draw over earlier ones.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture2D? Texture, Color Color,
    int Depth, bool Enabled, int Order, int FontSize, TextAlign Alignment);

/// <summary>The immediate-mode GUI pass of one runtime: it records what components draw in their GUI steps
/// (reset per component: colour white, depth 0, enabled) and answers buttons from the mouse.</summary>
public sealed class GuiSystem : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<GuiCommand> commands = new();
    private readonly List<GuiCommand> lastFrame = new();
    private readonly List<GuiCommand> sorted = new();
    private bool inPass;
    private bool warned;
    private bool clickClaimed;
    private int order;

    private GuiSystem(GameRuntime runtime) => this.runtime = runtime;

    public static GuiSystem Of(GameRuntime runtime) => runtime.GetSystem(static rt => new GuiSystem(rt));

    /// <summary>Commands of the latest pass in call order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>Commands of the latest pass in drawing order: highest depth first, then call order.</summary>
    public IReadOnlyList<GuiCommand> DrawOrder
    {
        get
        {
            sorted.Clear();
            sorted.AddRange(commands);
            sorted.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
            return sorted;
        }
    }

    internal Color Color { get; set; } = Color.White;
    internal int Depth { get; set; }
    internal bool Enabled { get; set; } = true;
    internal int FontSize { get; set; } = 16;
    internal TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    internal void BeginPass()
    {
        lastFrame.Clear();
        lastFrame.AddRange(commands);
        commands.Clear();
        order = 0;
        clickClaimed = false;
        inPass = true;
        ResetState();
    }

    internal void BeginComponent() => ResetState();

    internal void EndPass() => inPass = false;

    private void ResetState()
    {
        Color = Color.White;
        Depth = 0;
        Enabled = true;
        FontSize = 16;
        Alignment = TextAlign.UpperLeft;
    }

    internal bool CheckInPass()
    {
        if (inPass) return true;
        if (!warned)
        {
            warned = true;
            Log.Warning("GUI calls are only valid inside OnGUI; ignored.");
        }
        return false;
    }

    internal void Record(GuiCommandKind kind, Rect rect, string? text, Texture2D? texture) =>
        commands.Add(new GuiCommand(kind, rect, text, texture, Color, Depth, Enabled, order++, FontSize, Alignment));

    /// <summary>Whether a button of the previous pass covers the point (such clicks do not reach widgets).</summary>
    internal bool LastFrameButtonAt(Vector2 p)
    {
        // Between passes the latest pass's commands are the ones on screen.
        foreach (var c in inPass ? lastFrame : commands)
            if ((c.Kind is GuiCommandKind.Button or GuiCommandKind.TextureButton) && c.Enabled && c.Rect.Contains(p)) return true;
        return false;
    }

    internal bool ButtonClicked(Rect rect)
    {
        if (!Enabled || clickClaimed) return false;
        var input = runtime.Input;
        if (!input.GetMouseButtonDown(0)) return false;
        var p = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        if (!rect.Contains(p)) return false;
        // A button drawn in front (lower depth) last frame at this point takes the click instead.
        foreach (var c in lastFrame)
            if ((c.Kind is GuiCommandKind.Button or GuiCommandKind.TextureButton) && c.Enabled && c.Depth < Depth && c.Rect.Contains(p))
                return false;
        clickClaimed = true;
        return true;
    }
}

/// <summary>Immediate-mode drawing, valid only inside a component's OnGUI. Rectangles are window pixels from
/// the top left. State (colour, depth, enabled) starts fresh for each component's GUI step.</summary>
public static class GUI
{
    private static GuiSystem S => GuiSystem.Of(GameRuntime.Current);

    /// <summary>Tint of everything drawn next.</summary>
    public static Color Color { get => S.Color; set => S.Color = value; }

    /// <summary>Lower depth draws in front of higher depth.</summary>
    public static int Depth { get => S.Depth; set => S.Depth = value; }

    /// <summary>When false, controls draw greyed and buttons do not answer.</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    /// <summary>Text size in pixels for labels, boxes and buttons drawn next.</summary>
    public static int FontSize { get => S.FontSize; set => S.FontSize = Math.Clamp(value, 4, 400); }

    public static TextAlign Alignment { get => S.Alignment; set => S.Alignment = value; }

    /// <summary>Draws the texture stretched over the rectangle.</summary>
    public static void DrawTexture(Rect rect, Texture2D? texture)
    {
        var s = S;
        if (!s.CheckInPass() || texture is null) return;
        s.Record(GuiCommandKind.Texture, rect, null, texture);
    }

    public static void Label(Rect rect, string? text)
    {
        var s = S;
        if (!s.CheckInPass()) return;
        s.Record(GuiCommandKind.Label, rect, text ?? "", null);
    }

    public static void Box(Rect rect, string? text)
    {
        var s = S;
        if (!s.CheckInPass()) return;
        s.Record(GuiCommandKind.Box, rect, text ?? "", null);
    }

    /// <summary>Draws a button; true in the frame a click lands on it.</summary>
    public static bool Button(Rect rect, string? text)
    {
        var s = S;
        if (!s.CheckInPass()) return false;
        s.Record(GuiCommandKind.Button, rect, text ?? "", null);
        return s.ButtonClicked(rect);
    }

    /// <summary>Draws a button showing a texture (a caption-less button when the texture is null).</summary>
    public static bool Button(Rect rect, Texture2D? texture)
    {
        var s = S;
        if (!s.CheckInPass()) return false;
        s.Record(GuiCommandKind.TextureButton, rect, null, texture);
        return s.ButtonClicked(rect);
    }
}
