using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Lets the keyboard (or a gamepad's d-pad) work the on-screen buttons: the arrow keys move a focus
/// frame to the nearest clickable button in that direction, Tab to the next one in reading order, and
/// Return or Space clicks the focused button. Only buttons a mouse click could reach count, so the focus
/// stays on the topmost panel. The frame appears with the first key press (or at once, with
/// <see cref="ShowAtOnce"/>) and follows screen changes, landing on the first of <see cref="Preferred"/> that
/// can be clicked. Focus and mouse agree: a shown frame follows the mouse onto a button, and a key puts out
/// the mouse's hover light until the mouse moves again.</summary>
public sealed class KeyboardNavigator : Behaviour
{
    private const float FrameWidth = 4f;
    private const int RecheckFrames = 6;

    /// <summary>Buttons that take the focus first when a screen opens, most wanted first.</summary>
    public UIButton[] Preferred = [];

    /// <summary>The bars of the focus frame (top, bottom, left, right), on a canvas above the menu: four, or
    /// eight for a dark outline (the first four) under a light ring, which reads on any button colour.</summary>
    public UIImage[] Frame = [];

    /// <summary>Show the focus from the start, so that the first Return already presses the focused button
    /// (a dialogue that waits for one choice).</summary>
    public bool ShowAtOnce;

    private UIButton? focused;
    private bool active;
    private int nextCheck;

    /// <summary>The button the keys act on (null until a key was pressed).</summary>
    public UIButton? Focused => focused.IsAlive() ? focused : null;

    protected override void Update()
    {
        var ui = UISystem.Of(Runtime);
        var hovered = Hovered(ui);
        if (active && hovered is not null) focused = hovered;
        var input = Runtime.Input;
        bool up = input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp);
        bool down = input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown);
        bool left = input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        bool right = input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight);
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        if (!(up || down || left || right || tab || press)) return;
        ui.HoverShown = false;

        var candidates = Reachable();
        if (candidates.Count == 0) return;
        if (!active || focused is null || !candidates.Contains(focused))
        {
            // The first key after a screen change only shows where the focus is.
            active = true;
            focused = Default(candidates);
            // Where the focus is shown from the start, Return presses what the frame is about to show.
            if (!(ShowAtOnce && press)) return;
        }
        if (press)
        {
            var clicked = focused;
            clicked.Click();
            return;
        }
        candidates = Within(candidates, Scope(focused));
        if (tab)
        {
            var order = ReadingOrder(candidates);
            focused = order[(order.IndexOf(focused) + 1) % order.Count];
            return;
        }
        var dir = up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : new Vector2(1, 0);
        focused = Nearest(focused, dir, candidates) ?? focused;
    }

    protected override void LateUpdate()
    {
        if (ShowAtOnce && !active)
        {
            var candidates = Reachable();
            if (candidates.Count > 0)
            {
                active = true;
                focused = Default(candidates);
                // A mouse left resting where a button has now appeared is not a choice: until it moves, Return
                // takes the preferred button rather than whatever came up under the pointer.
                UISystem.Of(Runtime).HoverShown = false;
            }
        }
        if (active && (!focused.IsAlive() || !focused.IsShown || !focused.Interactable || Covered(focused)) && Time.FrameCount >= nextCheck)
        {
            // The screen changed under the focus, or a panel opened over it: move it to the new screen's first
            // choice, so that the frame is not drawn over the panel on a button the keys no longer reach.
            var candidates = Reachable();
            focused = candidates.Count > 0 ? Default(candidates) : null;
            if (candidates.Count == 0) nextCheck = Time.FrameCount + RecheckFrames;
        }
        bool show = active && focused.IsAlive() && focused.IsShown && focused.Interactable;
        foreach (var bar in Frame)
            if (bar.IsAlive() && bar.GameObject.ActiveSelf != show) bar.GameObject.SetActive(show);
        if (show) PlaceFrame(focused!.ScreenRect);
    }

    /// <summary>True when a click at the button's centre would land on something else (a panel above it).</summary>
    private bool Covered(UIButton button)
    {
        var ui = UISystem.Of(Runtime);
        return !ReferenceEquals(UISystem.HandlerOf(ui.HitTest(Centre(button.ScreenRect))), button);
    }

    /// <summary>The shown, clickable button under the mouse while its hover light is on.</summary>
    private static UIButton? Hovered(UISystem ui)
    {
        if (!ui.HoverShown) return null;
        foreach (var e in ui.DrawList)
            if (e.Widget is UIButton { IsHovered: true } b) return b;
        return null;
    }

    private void PlaceFrame(Rect r)
    {
        if (Frame.Length < 4) return;
        float s = Canvas.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
        var min = new Vector2(r.X, r.Y) / s;
        var max = new Vector2(r.XMax, r.YMax) / s;
        if (Frame.Length >= 8)
        {
            // The outline reaches a frame width beyond the ring on both sides.
            Ring(0, min - new Vector2(2 * FrameWidth), max + new Vector2(2 * FrameWidth), 3 * FrameWidth);
            Ring(4, min - new Vector2(FrameWidth), max + new Vector2(FrameWidth), FrameWidth);
        }
        else
        {
            Ring(0, min - new Vector2(FrameWidth), max + new Vector2(FrameWidth), FrameWidth);
        }
    }

    private void Ring(int first, Vector2 min, Vector2 max, float width)
    {
        Bar(Frame[first], min, new Vector2(max.X, min.Y + width));
        Bar(Frame[first + 1], new Vector2(min.X, max.Y - width), max);
        Bar(Frame[first + 2], min, new Vector2(min.X + width, max.Y));
        Bar(Frame[first + 3], new Vector2(max.X - width, min.Y), max);

        static void Bar(UIImage bar, Vector2 from, Vector2 to)
        {
            if (bar.IsAlive()) bar.Place(Vector2.Zero, Vector2.Zero, from, to);
        }
    }

    /// <summary>Shown, interactable buttons that a click at their centre would reach.</summary>
    private List<UIButton> Reachable()
    {
        var ui = UISystem.Of(Runtime);
        ui.Refresh();
        var list = new List<UIButton>();
        foreach (var e in ui.DrawList)
        {
            if (e.Widget is not UIButton b || !b.Interactable || list.Contains(b)) continue;
            if (ReferenceEquals(UISystem.HandlerOf(ui.HitTest(Centre(e.Rect))), b)) list.Add(b);
        }
        return list;
    }

    /// <summary>The panel that keeps the focus while it holds it: the nearest parent that catches clicks
    /// itself (a message or dialogue), else the button's canvas.</summary>
    private static Transform Scope(UIButton button)
    {
        for (var p = button.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is not null) return p;
            var img = p.GameObject.GetComponent<UIImage>();
            if (img is not null && img.RaycastTarget) return p;
        }
        return button.Transform.Root;
    }

    private UIButton Default(List<UIButton> candidates)
    {
        foreach (var p in Preferred ?? [])
            if (p.IsAlive() && candidates.Contains(p)) return p;
        return ReadingOrder(candidates)[0];
    }

    // Its own method: a lambda over a local of Update would have its closure allocated on every frame.
    private static List<UIButton> Within(List<UIButton> candidates, Transform scope) =>
        candidates.Where(b => b.Transform.IsChildOf(scope)).ToList();

    private static List<UIButton> ReadingOrder(List<UIButton> candidates) =>
        candidates.OrderBy(b => MathF.Round(b.ScreenRect.Y / 8f)).ThenBy(b => b.ScreenRect.X).ToList();

    /// <summary>The closest button whose centre lies ahead in <paramref name="dir"/>, sideways distance
    /// counting double so that the focus keeps to a row or a column.</summary>
    private static UIButton? Nearest(UIButton from, Vector2 dir, List<UIButton> candidates)
    {
        var origin = Centre(from.ScreenRect);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            var d = Centre(b.ScreenRect) - origin;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (side > ahead) continue;
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
