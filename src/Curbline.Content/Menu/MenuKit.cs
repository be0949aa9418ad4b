/*
 * Holds the menu's palette and anchor points, and factory methods that create an object under a
 * parent, add a widget, place it and colour it in one call. Offsets run from an anchor to the
 * widget's centre with y growing downwards, so widgets at a right or bottom anchor take negative
 * offsets to stay inside the parent. Button relies on Paint for its state colours and on FillLabel
 * for its caption. No state is kept between calls, and callers adjust the returned widget further
 * where they need to.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The look of the menu's widgets and small helpers that lay them out in reference pixels of the
/// 1280x720 canvas.</summary>
internal static class MenuKit
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 0.86f);
    public static readonly Color Panel = new(0.1f, 0.13f, 0.19f, 0.93f);
    /// <summary>
    /// Panel's colour at full opacity, for a message that lies over other widgets and must not let
    /// them show through.
    /// </summary>
    public static readonly Color PanelSolid = new(0.1f, 0.13f, 0.19f, 1f);
    public static readonly Color PanelLight = new(0.16f, 0.2f, 0.28f, 0.95f);
    public static readonly Color Accent = Color.FromBytes(255, 140, 0);
    /// <summary>
    /// In the three button families the hover colour is lighter than the normal one and the pressed
    /// colour darker; keep that order when changing a shade.
    /// </summary>
    public static readonly Color AccentHover = Color.FromBytes(255, 172, 60);
    public static readonly Color AccentPressed = Color.FromBytes(200, 104, 0);
    public static readonly Color Go = Color.FromBytes(36, 168, 88);
    public static readonly Color GoHover = Color.FromBytes(60, 196, 112);
    public static readonly Color GoPressed = Color.FromBytes(26, 128, 66);
    public static readonly Color Plain = Color.FromBytes(46, 58, 80);
    public static readonly Color PlainHover = Color.FromBytes(70, 86, 116);
    public static readonly Color PlainPressed = Color.FromBytes(32, 40, 56);
    public static readonly Color Locked = new(0.2f, 0.21f, 0.24f, 0.9f);
    public static readonly Color Warn = Color.FromBytes(196, 52, 48);
    /// <summary>
    /// Fallback colour of Label and FillLabel. A static field cannot be a default argument, so
    /// those methods take null and replace it with this.
    /// </summary>
    public static readonly Color Text = Color.FromBytes(240, 242, 246);
    public static readonly Color TextDim = Color.FromBytes(150, 160, 178);
    public static readonly Color Gold = Color.FromBytes(255, 206, 64);

    public enum Style { Plain, Accent, Go }

    // Anchor points of the parent rectangle.
    public static readonly Vector2 TopLeft = new(0, 0);
    /// <summary>
    /// An anchor is a fraction of the parent's size, with y 0 at the top edge and 1 at the bottom.
    /// In a 1280x720 parent Bottom is the point (640, 720), so an offset of (0, -92) puts a
    /// widget's centre at y 628.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A screen: its own canvas object, optionally with a full-window backdrop.</summary>
    public static GameObject Screen(Transform parent, string name, bool active, Color? backdrop = null, int sortOrder = 0)
    {
        var go = new GameObject(name, parent);
        go.Layer = CityLayers.UI;
        // The canvas also bounds keyboard focus: KeyboardNavigator climbs from a button to the
        // nearest canvas when no click-catching panel comes first.
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        if (backdrop is Color c)
        {
            var img = go.AddComponent<UIImage>();
            img.Stretch();
            img.Color = c;
        }
        // Set last, once the canvas and backdrop are in place. Callers go on adding children to a
        // screen that is already inactive.
        go.SetActive(active);
        return go;
    }

    /// <summary>A coloured rectangle of <paramref name="size"/> centred at <paramref name="pos"/> from <paramref name="anchor"/>.</summary>
    public static UIImage Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool catchClicks = false)
    {
        var img = new GameObject(name, parent).AddComponent<UIImage>();
        img.PlaceAt(anchor, pos, size);
        img.Color = color;
        // Passing true has a second effect: KeyboardNavigator treats the nearest click-catching
        // parent image as the scope that holds the arrow keys and Tab.
        img.RaycastTarget = catchClicks;
        return img;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/>.</summary>
    public static UIImage Fill(Transform parent, string name, Color color, float inset = 0)
    {
        var img = new GameObject(name, parent).AddComponent<UIImage>();
        img.Stretch(inset);
        img.Color = color;
        // Kept out of hit tests, since a fill spans the whole parent and could otherwise take
        // clicks meant for it.
        img.RaycastTarget = false;
        return img;
    }

    public static UIText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        int fontSize = 24, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var t = new GameObject(name, parent).AddComponent<UIText>();
        t.PlaceAt(anchor, pos, size);
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Text;
        return t;
    }

    /// <summary>A text filling its parent (a button's label).</summary>
    public static UIText FillLabel(Transform parent, string name, string text, int fontSize, TextAlign align = TextAlign.MiddleCenter,
        Color? color = null, float inset = 0)
    {
        var t = new GameObject(name, parent).AddComponent<UIText>();
        t.Stretch(inset);
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Text;
        return t;
    }

    /// <summary>A labelled button bound to <paramref name="method"/> of <paramref name="target"/>, with the option
    /// number when one is given.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size,
        Component target, string method, int? option, Style style = Style.Plain, int fontSize = 26)
    {
        var go = new GameObject(name, parent);
        var b = go.AddComponent<UIButton>();
        b.PlaceAt(anchor, pos, size);
        Paint(b, style);
        // Null and 0 differ: option 0 is a real choice (the Back buttons use it) and is passed to
        // the method, while null binds the method without a number.
        if (option is int o) b.Bind(target, method, o);
        else b.Bind(target, method);
        // An empty label creates no text and leaves Label unset, so a caller can build its own, as
        // the level buttons do.
        if (label.Length > 0) b.Label = FillLabel(go.Transform, "Label", label, fontSize);
        return b;
    }

    /// <summary>
    /// Sets the colours for the normal, hover and pressed states from the style; a style without a
    /// case of its own gets the Plain set.
    /// </summary>
    public static void Paint(UIButton b, Style style)
    {
        (b.NormalColor, b.HoverColor, b.PressedColor) = style switch
        {
            Style.Accent => (Accent, AccentHover, AccentPressed),
            Style.Go => (Go, GoHover, GoPressed),
            _ => (Plain, PlainHover, PlainPressed),
        };
        // Shared by the styles, so a disabled button looks the same whatever its normal colour is.
        b.DisabledColor = Locked;
    }

    /// <summary>A thin accent bar along the left edge of a panel.</summary>
    public static void Stripe(Transform parent, Color color, float width = 6)
    {
        var img = new GameObject("Stripe", parent).AddComponent<UIImage>();
        // The two anchors pin the bar to the parent's top left and bottom left corners, so it
        // follows the panel's height; the last offset gives the width.
        img.Place(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 0));
        img.Color = color;
        img.RaycastTarget = false;
    }

    /// <summary>A vertical gradient for the loading bar.</summary>
    public static Texture2D BarTexture()
    {
        var tex = new Texture2D(4, 32, "LoadingBar");
        var top = Color.FromBytes(96, 180, 255);
        var bottom = Color.FromBytes(20, 84, 196);
        for (int y = 0; y < tex.Height; y++)
        {
            // Row 0 gets t = 0 and row 31 gets 31/31 = 1, so both end colours appear exactly.
            // Without the cast to float the integer division would give 0 for the rows before the
            // last, and no gradient.
            var c = Color.Lerp(top, bottom, y / (float)(tex.Height - 1));
            for (int x = 0; x < tex.Width; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }
}
