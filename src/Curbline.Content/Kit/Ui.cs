using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Widget helpers for building screens in reference pixels (1280 x 720, y down).</summary>
internal static class Ui
{
    public static readonly Color Ink = Color.FromBytes(245, 245, 240);
    public static readonly Color Dim = Color.FromBytes(180, 186, 196);
    public static readonly Color Accent = Color.FromBytes(255, 176, 32);
    public static readonly Color Good = Color.FromBytes(70, 200, 110);
    public static readonly Color Bad = Color.FromBytes(230, 70, 60);
    public static readonly Color PanelBg = new(0.07f, 0.08f, 0.11f, 0.86f);
    public static readonly Color CardBg = new(0.16f, 0.18f, 0.23f, 0.95f);
    public static readonly Color Scrim = new(0, 0, 0, 0.55f);
    public static readonly Color ButtonBg = Color.FromBytes(232, 150, 24);
    public static readonly Color ButtonHover = Color.FromBytes(250, 180, 60);
    public static readonly Color ButtonPressed = Color.FromBytes(190, 110, 10);
    public static readonly Color ButtonOff = Color.FromBytes(90, 92, 100);
    public static readonly Color Secondary = Color.FromBytes(60, 70, 90);
    public static readonly Color SecondaryHover = Color.FromBytes(84, 98, 124);

    public static Vector2 V(float x, float y) => new(x, y);

    public static GameObject Canvas(Transform? parent, string name, int sortOrder = 0)
    {
        var go = new GameObject(name, parent);
        go.Layer = CityLayers.UI;
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty layout object filling its parent (a screen or a group to show and hide).</summary>
    public static GameObject Group(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.Layer = CityLayers.UI;
        var img = go.AddComponent<UIImage>();
        img.Color = Color.Clear;
        img.RaycastTarget = false;
        img.Stretch();
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A coloured rectangle at a fixed size around <paramref name="centre"/> relative to the anchor.</summary>
    public static UIImage Panel(Transform parent, string name, Vector2 anchor, Vector2 centre, Vector2 size, Color color, bool blocksClicks = true)
    {
        var go = new GameObject(name, parent) { Layer = CityLayers.UI };
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        img.RaycastTarget = blocksClicks;
        img.PlaceAt(anchor, centre, size);
        return img;
    }

    /// <summary>A coloured rectangle stretched over its parent, inset.</summary>
    public static UIImage Fill(Transform parent, string name, Color color, float inset = 0, bool blocksClicks = true)
    {
        var go = new GameObject(name, parent) { Layer = CityLayers.UI };
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        img.RaycastTarget = blocksClicks;
        img.Stretch(inset);
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 centre, Vector2 size, int fontSize = 24,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent) { Layer = CityLayers.UI };
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Ink;
        t.PlaceAt(anchor, centre, size);
        return t;
    }

    /// <summary>A button with a label, bound to <paramref name="method"/> of <paramref name="target"/> with an option number.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 centre, Vector2 size,
        Component? target, string method, int? option = null, int fontSize = 24, bool primary = true)
    {
        var go = new GameObject(name, parent) { Layer = CityLayers.UI };
        var b = go.AddComponent<UIButton>();
        b.PlaceAt(anchor, centre, size);
        b.NormalColor = primary ? ButtonBg : Secondary;
        b.HoverColor = primary ? ButtonHover : SecondaryHover;
        b.PressedColor = ButtonPressed;
        b.DisabledColor = ButtonOff;
        if (target is not null)
        {
            if (option.HasValue) b.Bind(target, method, option.Value);
            else b.Bind(target, method);
        }
        var l = new GameObject("Label", go.Transform) { Layer = CityLayers.UI }.AddComponent<UIText>();
        l.Text = label;
        l.FontSize = fontSize;
        l.Alignment = TextAlign.MiddleCenter;
        l.Color = Ink;
        l.Stretch();
        b.Label = l;
        return b;
    }

    /// <summary>A result line of a dialogue card: the caption on the left half, the value text (returned) on
    /// the right.</summary>
    public static void Row(Transform card, string label, float y, out UIText value)
    {
        Text(card, label + " Label", label, Top, V(-120, y), V(240, 34), 22, TextAlign.MiddleLeft, Dim);
        value = Text(card, label, "", Top, V(120, y), V(240, 34), 26, TextAlign.MiddleRight);
    }

    /// <summary>A button held down for driving; while held it sets the named input axis.</summary>
    public static UIHoldButton Hold(Transform parent, string name, string label, Vector2 anchor, Vector2 centre, Vector2 size, string axis, float value, Color color)
    {
        var go = new GameObject(name, parent) { Layer = CityLayers.UI };
        var b = go.AddComponent<UIHoldButton>();
        b.PlaceAt(anchor, centre, size);
        b.NormalColor = color;
        b.PressedColor = (color * 0.7f) with { A = 1 };
        b.AxisName = axis;
        b.AxisValue = value;
        var l = new GameObject("Label", go.Transform) { Layer = CityLayers.UI }.AddComponent<UIText>();
        l.Text = label;
        l.FontSize = 30;
        l.Alignment = TextAlign.MiddleCenter;
        l.Stretch();
        b.Label = l;
        return b;
    }

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>Where the crash penalty starts, below the distance to go and the ride notices; it rises about
    /// 40 px from here, and must stay clear of both, which are drawn over it.</summary>
    public const float PenaltyTop = 290f;

    /// <summary>The crash penalty under the score: hidden until a crash, then it rises while the camera shakes.</summary>
    public static GameObject PenaltyLabel(Transform parent)
    {
        var label = Text(parent, "Score Deduction", $"-{Curbline.Game.CameraShake.Deduction}", Top, V(0, PenaltyTop), V(200, 40), 30, TextAlign.MiddleCenter, Bad);
        label.GameObject.AddComponent<WidgetFollowsTransform>();
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    private static readonly Lazy<Texture2D> compassNeedle = new(() =>
    {
        const int w = 16, h = 48;
        var tex = new Texture2D(w, h, "Compass needle") { Repeat = false };
        tex.Fill(Color.Clear);
        for (int y = 0; y < h; y++)
        {
            // A diamond: widest in the middle, red towards north (the top row), white towards south.
            float half = (1f - MathF.Abs(y - h / 2f) / (h / 2f)) * (w / 2f);
            for (int x = 0; x < w; x++)
                if (MathF.Abs(x + 0.5f - w / 2f) <= half) tex.SetPixel(x, y, y < h / 2 ? Bad : Ink);
        }
        tex.Apply();
        return tex;
    });

    /// <summary>A compass on the driving display: its needle points north, turned against the heading of
    /// <paramref name="heading"/> (the level camera, which looks the way the vehicle goes).</summary>
    public static void Compass(Transform parent, Vector2 anchor, Vector2 centre, Transform heading)
    {
        var dial = Panel(parent, "Compass", anchor, centre, V(64, 64), PanelBg, blocksClicks: false).Transform;
        Text(dial, "North", "N", Top, V(0, 8), V(20, 14), 12, TextAlign.MiddleCenter, Dim);
        var go = new GameObject("Compass Needle", dial) { Layer = CityLayers.UI };
        var needle = go.AddComponent<UIImage>();
        needle.Texture = compassNeedle.Value;
        needle.RaycastTarget = false;
        needle.PlaceAt(Centre, V(0, 4), V(12, 40));
        go.AddComponent<Curbline.Game.TakeRotationFrom>().RotationSnatcher = heading;
    }
}
