using System.Numerics;

namespace Curbline.Platform;

/// <summary>The widget layer of one runtime: canvases, their widgets in draw order with this frame's
/// rectangles, and pointer handling. Each frame (early step, after input) it lays the widgets out for the
/// window, finds the topmost click-catching widget under the mouse and hands presses, releases, clicks and
/// drags to the button, hold button or slider that owns it (the widget itself or its nearest parent).
/// A non-interactable owner swallows the click, as does a plain image over a button.</summary>
public sealed class UISystem : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<WidgetEntry> drawList = new();
    private readonly List<Canvas> ordered = new();
    private Widget? pressed;
    private bool pressBlockedByGui;

    private UISystem(GameRuntime runtime) => this.runtime = runtime;

    public static UISystem Of(GameRuntime runtime) => runtime.GetSystem(static rt => new UISystem(rt));

    /// <summary>A shown widget and its window rectangle, in draw order (back to front).</summary>
    public readonly record struct WidgetEntry(Widget Widget, Rect Rect, int CanvasOrder);

    /// <summary>This frame's shown widgets, back to front (refreshed in the early step and by <see cref="Refresh"/>).</summary>
    public IReadOnlyList<WidgetEntry> DrawList => drawList;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Whether the button under the mouse lights up. The keyboard focus turns it off when a key moves
    /// the focus elsewhere, so that only one button looks chosen; moving the mouse turns it back on.</summary>
    public bool HoverShown { get; set; } = true;

    private Vector2 lastMouse = new(float.NaN);

    /// <summary>After a click that changes screens, a press on the next screen this soon is a second click
    /// the player aimed at the first screen (a double click), not a choice on the new one.</summary>
    public const float ScreenChangeGuardSeconds = 0.25f;

    private UIButton? lastClicked;
    private float lastClickAt = float.NegativeInfinity;
    private UIButton? refused;

    /// <summary>The widget that owns the current press, if any.</summary>
    public Widget? PressedWidget => pressed.IsAlive() ? pressed : null;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out every shown widget for the current window size.</summary>
    public void Refresh()
    {
        drawList.Clear();
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        float scale = Canvas.ScaleFor(w, h);
        ordered.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) ordered.Add(c);
        // Stable insertion sort by order: equal orders keep their creation order.
        for (int i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].SortOrder > c.SortOrder) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = c;
        }
        foreach (var c in ordered)
            Collect(c.GameObject, new Rect(0, 0, w, h), scale, c.SortOrder, isCanvasRoot: true);
    }

    private void Collect(GameObject go, Rect parent, float scale, int order, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = parent;
        if (!isCanvasRoot)
        {
            var comps = go.AllComponents;
            bool first = true;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Widget widget) continue;
                var r = widget.Layout(parent, scale);
                if (first) { rect = r; first = false; }
                if (widget.Enabled && !widget.destroyed) drawList.Add(new WidgetEntry(widget, r, order));
            }
        }
        else if (go.GetComponent<Canvas>() is not null && go.GetComponent<Widget>() is not null)
        {
            // A canvas object may carry a full-window backdrop widget.
            var comps = go.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget widget && widget.Enabled && !widget.destroyed)
                    drawList.Add(new WidgetEntry(widget, widget.Layout(parent, scale), order));
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A nested canvas draws on its own (with its own order).
            if (child.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled && canvases.Contains(nested)) continue;
            Collect(child, rect, scale, order, isCanvasRoot: false);
        }
    }

    /// <summary>The topmost click-catching widget at a window point, or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (e.Widget.RaycastTarget && e.Rect.Contains(point)) return e.Widget;
        }
        return null;
    }

    /// <summary>The button, hold button or slider that handles a click on <paramref name="hit"/>: the widget
    /// itself or its nearest parent that is one.</summary>
    public static Widget? HandlerOf(Widget? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIButton or UIHoldButton or UISlider) return (Widget)comps[i];
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static bool IsInteractable(Widget w) => w switch
    {
        UIButton b => b.Interactable,
        UIHoldButton h => h.Interactable,
        UISlider s => s.Interactable,
        _ => false,
    };

    void IRuntimeSystem.EarlyFrame()
    {
        Refresh();
        var input = runtime.Input;
        var mouse = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        var gui = runtime.FindSystem<GuiSystem>();
        bool overGui = gui is not null && gui.LastFrameButtonAt(mouse);
        var hit = overGui ? null : HitTest(mouse);
        var handler = HandlerOf(hit);
        var locked = handler as UIButton;
        if (handler is not null && !IsInteractable(handler)) handler = null;
        else locked = null;

        // Only a move between two known positions is the player's: the pointer's first report in a new window
        // (from the corner to wherever it rests) must not take the light from the keyboard's choice.
        if (input.MousePositionKnown)
        {
            if (!float.IsNaN(lastMouse.X) && mouse != lastMouse) HoverShown = true;
            lastMouse = mouse;
        }
        foreach (var e in drawList)
            if (e.Widget is UIButton b) b.IsHovered = HoverShown && ReferenceEquals(b, handler);

        if (input.GetMouseButtonDown(0))
        {
            ReleasePressed(clickAllowed: false, null);
            pressBlockedByGui = overGui;
            refused = locked;
            if (handler is not null && JustChangedScreens(handler)) handler = null;
            pressed = handler;
            switch (handler)
            {
                case UIButton b: b.IsPressed = true; break;
                case UIHoldButton hb: hb.Press(); break;
                case UISlider s: s.DragTo(mouse.X); break;
            }
        }
        else if (input.GetMouseButton(0))
        {
            if (pressed is UISlider s && pressed.IsAlive() && s.Interactable && s.IsActiveAndEnabled) s.DragTo(mouse.X);
        }
        if (input.GetMouseButtonUp(0) || (!input.GetMouseButton(0) && pressed is not null))
            ReleasePressed(clickAllowed: !pressBlockedByGui, handler);
        if (input.GetMouseButtonUp(0) && refused is not null)
        {
            var r = refused;
            refused = null;
            if (ReferenceEquals(r, locked) && r.IsAlive()) r.Refuse();
        }
    }

    /// <summary>Called by every button click (mouse or keys), for the screen-change guard.</summary>
    internal void NoteClick(UIButton button)
    {
        lastClicked = button;
        lastClickAt = runtime.Time.UnscaledTime;
    }

    private bool JustChangedScreens(Widget handler) =>
        runtime.Time.UnscaledTime - lastClickAt < ScreenChangeGuardSeconds && lastClicked is not null &&
        !ReferenceEquals(handler, lastClicked) && !(lastClicked.IsAlive() && lastClicked.IsShown);

    private void ReleasePressed(bool clickAllowed, Widget? under)
    {
        var p = pressed;
        pressed = null;
        if (!p.IsAlive()) return;
        switch (p)
        {
            case UIButton b:
                b.IsPressed = false;
                if (clickAllowed && ReferenceEquals(b, under)) b.Click();
                break;
            case UIHoldButton hb:
                hb.Release();
                break;
        }
    }

    /// <summary>The widget under a window point that would take a click there (tests, input scripts).</summary>
    public Widget? HandlerAt(Vector2 point)
    {
        Refresh();
        var h = HandlerOf(HitTest(point));
        return h is not null && IsInteractable(h) ? h : null;
    }
}
