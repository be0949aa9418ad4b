using System.Numerics;

namespace Curbline.Platform;

/// <summary>Base of the retained widgets: a rectangle anchored inside its parent widget's rectangle (or the
/// canvas, the window). Anchors are fractions of the parent (0..1, y down); offsets are reference pixels
/// from the anchored corners, scaled with the canvas. The object's local scale (x, y) then sizes the rectangle
/// about its <see cref="Pivot"/>, and an image is drawn turned by its object's rotation about the z axis.</summary>
public abstract class Widget : Behaviour
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 offsetMin = new(-50, -15);
    [SerializeField] private Vector2 offsetMax = new(50, 15);
    [SerializeField] private bool raycastTarget = true;
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 OffsetMin { get => offsetMin; set => offsetMin = value; }
    public Vector2 OffsetMax { get => offsetMax; set => offsetMax = value; }

    /// <summary>The point of the rectangle that scaling and turning keep in place, as fractions of it (0..1,
    /// y down): the centre unless set.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Whether the widget catches clicks (and so blocks those below it).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Sets anchors and offsets in one call; returns this widget for chaining.</summary>
    public Widget Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.offsetMin = offsetMin;
        this.offsetMax = offsetMax;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public Widget Stretch(float inset = 0) => Place(Vector2.Zero, Vector2.One, new(inset, inset), new(-inset, -inset));

    /// <summary>A fixed size at an anchor point of the parent, moved by <paramref name="position"/> reference
    /// pixels; the widget's pivot is its centre.</summary>
    public Widget PlaceAt(Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(anchor, anchor, position - size / 2, position + size / 2);

    /// <summary>The canvas this widget belongs to, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Reference pixels to window pixels for this widget.</summary>
    public float Scale => Canvas.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>The rectangle in window pixels, from the current window size.</summary>
    public Rect ScreenRect => ComputeRect(Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>The rectangle this widget would have in a window of the given size.</summary>
    public Rect ComputeRect(int screenWidth, int screenHeight)
    {
        var parent = ParentRect(Transform.Parent, screenWidth, screenHeight);
        return Layout(parent, Canvas.ScaleFor(screenWidth, screenHeight));
    }

    internal Rect Layout(Rect parent, float scale)
    {
        float x0 = parent.X + anchorMin.X * parent.Width + offsetMin.X * scale;
        float y0 = parent.Y + anchorMin.Y * parent.Height + offsetMin.Y * scale;
        float x1 = parent.X + anchorMax.X * parent.Width + offsetMax.X * scale;
        float y1 = parent.Y + anchorMax.Y * parent.Height + offsetMax.Y * scale;
        float w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        var s = Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return new Rect(x0, y0, w, h);
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        float px = x0 + pivot.X * w, py = y0 + pivot.Y * h;
        return new Rect(px - pivot.X * w * sx, py - pivot.Y * h * sy, w * sx, h * sy);
    }

    private static Rect ParentRect(Transform? parent, int w, int h)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is not null) return new Rect(0, 0, w, h);
            var widget = p.GameObject.GetComponent<Widget>();
            if (widget is not null) return widget.ComputeRect(w, h);
        }
        return new Rect(0, 0, w, h);
    }

    /// <summary>Whether the widget is shown: enabled, its object active, under an enabled canvas (or none).</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var c = Canvas;
            return c is null || c.IsActiveAndEnabled;
        }
    }

    /// <summary>The path of the widget's object from its root ("Canvas/Menu/Play").</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Add(t.GameObject.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}

/// <summary>Text alignment inside a widget's rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
