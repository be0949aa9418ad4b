using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The look of the menu's widgets and small helpers that lay them out in reference pixels of the
/// 1280x720 canvas.</summary>
internal static class MenuKit
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 0.86f);
    public static readonly Color Panel = new(0.1f, 0.13f, 0.19f, 0.93f);
    public static readonly Color PanelSolid = new(0.1f, 0.13f, 0.19f, 1f);
    public static readonly Color PanelLight = new(0.16f, 0.2f, 0.28f, 0.95f);
    public static readonly Color Accent = Color.FromBytes(255, 140, 0);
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
    public static readonly Color Text = Color.FromBytes(240, 242, 246);
    public static readonly Color TextDim = Color.FromBytes(150, 160, 178);
    public static readonly Color Gold = Color.FromBytes(255, 206, 64);

    public enum Style { Plain, Accent, Go }

    /// <summary>The keyboard focus frame's eight bars: a dark outline, then a light ring drawn over it, so the
    /// frame reads on orange, green, grey and white buttons alike.</summary>
    public static UIImage[] FocusFrame(Transform parent)
    {
        var bars = new UIImage[8];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = new GameObject("Bar" + i, parent) { Layer = CityLayers.UI }.AddComponent<UIImage>();
            bars[i].Color = i < 4 ? Color.FromBytes(10, 12, 18) : Color.White;
            bars[i].RaycastTarget = false;
            bars[i].GameObject.SetActive(false);
        }
        return bars;
    }

    // Anchor points of the parent rectangle.
    public static readonly Vector2 TopLeft = new(0, 0);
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
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        if (backdrop is Color c)
        {
            var img = go.AddComponent<UIImage>();
            img.Stretch();
            img.Color = c;
        }
        go.SetActive(active);
        return go;
    }

    /// <summary>A coloured rectangle of <paramref name="size"/> centred at <paramref name="pos"/> from <paramref name="anchor"/>.</summary>
    public static UIImage Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool catchClicks = false)
    {
        var img = new GameObject(name, parent).AddComponent<UIImage>();
        img.PlaceAt(anchor, pos, size);
        img.Color = color;
        img.RaycastTarget = catchClicks;
        return img;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/>.</summary>
    public static UIImage Fill(Transform parent, string name, Color color, float inset = 0)
    {
        var img = new GameObject(name, parent).AddComponent<UIImage>();
        img.Stretch(inset);
        img.Color = color;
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
        if (option is int o) b.Bind(target, method, o);
        else b.Bind(target, method);
        if (label.Length > 0) b.Label = FillLabel(go.Transform, "Label", label, fontSize);
        return b;
    }

    /// <summary>A settings row with its switch, bound to the menu's settings operation with <paramref name="option"/>:
    /// element 0 the switch (a button showing ON), element 1 the OFF mark drawn over it, hidden in the scene data.</summary>
    public static GameObject[] SettingSwitch(Transform panel, MainMenuBase menu, string name, string caption, int option, float y)
    {
        var row = Box(panel, name + "Row", Top, new Vector2(0, y), new Vector2(520, 64), PanelLight);
        Label(row.Transform, "Caption", caption, Left, new Vector2(130, 0), new Vector2(220, 50), 28, TextAlign.MiddleLeft, Text);
        var sw = Button(row.Transform, name, "ON", Right, new Vector2(-90, 0), new Vector2(150, 48), menu,
            nameof(MainMenuBase.settingsScreenOptions), option, Style.Go, 26);
        var off = new GameObject(name + "Off", sw.Transform).AddComponent<UIImage>();
        off.Stretch();
        off.Color = Warn;
        FillLabel(off.Transform, "Label", "OFF", 26);
        off.GameObject.SetActive(false);
        return [sw.GameObject, off.GameObject];
    }

    /// <summary>The play screen's column under PLAY: SETTINGS, a button for each link the build has an
    /// address for (with the site it leads to under its name; a link without an address gets no button),
    /// then QUIT, all clear of the banner strip along the bottom.</summary>
    public static void PlayColumn(Transform t, Component menu, string method, params (string Name, string Label, int Option, string Url)[] links)
    {
        float y = 338;
        Button(t, "Settings", "SETTINGS", TopLeft, new Vector2(220, y), new Vector2(340, 50), menu, method, 2, Style.Plain, 24);
        foreach (var (name, label, option, url) in links)
        {
            string? site = SiteOf(url);
            if (site is null) continue;
            y += 56;
            var b = Button(t, name, "", TopLeft, new Vector2(220, y), new Vector2(340, 50), menu, method, option, Style.Plain, 24);
            b.Label = Label(b.Transform, "Label", label, Top, new Vector2(0, 17), new Vector2(340, 28), 22);
            Label(b.Transform, "Site", site, Bottom, new Vector2(0, -10), new Vector2(340, 18), 13, TextAlign.MiddleCenter, TextDim);
        }
        Button(t, "Quit", "QUIT", TopLeft, new Vector2(220, y + 66), new Vector2(340, 50), menu, method, 0, Style.Plain, 24);
    }

    /// <summary>The level screen's line that says how to open a locked level, between BACK and CONTINUE.</summary>
    public static LockedLevelHint LockedHint(Transform screen)
    {
        var text = Label(screen, "LockedHint", "", Bottom, new Vector2(0, -92), new Vector2(660, 44), 22, TextAlign.MiddleCenter, Gold);
        text.GameObject.SetActive(false);
        var hint = screen.GameObject.AddComponent<LockedLevelHint>();
        hint.Text = text;
        return hint;
    }

    /// <summary>The site a link leads to, or null when it is no web address.</summary>
    internal static string? SiteOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.Host + uri.AbsolutePath.TrimEnd('/') : null;

    public static void Paint(UIButton b, Style style)
    {
        (b.NormalColor, b.HoverColor, b.PressedColor) = style switch
        {
            Style.Accent => (Accent, AccentHover, AccentPressed),
            Style.Go => (Go, GoHover, GoPressed),
            _ => (Plain, PlainHover, PlainPressed),
        };
        b.DisabledColor = Locked;
    }

    /// <summary>A thin accent bar along the left edge of a panel.</summary>
    public static void Stripe(Transform parent, Color color, float width = 6)
    {
        var img = new GameObject("Stripe", parent).AddComponent<UIImage>();
        img.Place(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 0));
        img.Color = color;
        img.RaycastTarget = false;
    }

    /// <summary>The dark column down the left of the play screen; the showroom stays in view beside it.</summary>
    public static void MenuColumn(Transform screen)
    {
        var column = new GameObject("Column", screen).AddComponent<UIImage>();
        column.Place(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(440, 0));
        column.Color = new Color(0.05f, 0.07f, 0.11f, 0.78f);
        column.RaycastTarget = false;
    }

    /// <summary>The vehicle screen's stats panel: name, the three figures and the price, the owned mark and
    /// the buy button (option 4 of <paramref name="vehicleMethod"/>).</summary>
    public static void StatsPanel(Transform screen, MainMenuBase menu, string vehicleMethod)
    {
        var panel = Box(screen, "Stats", Left, new Vector2(220, 10), new Vector2(370, 420), Panel);
        var p = panel.Transform;
        Stripe(p, Accent);
        menu.vehicleNameText = Label(p, "Name", "", Top, new Vector2(0, 46), new Vector2(340, 52), 36, TextAlign.MiddleCenter, Accent);
        menu.topSpeedPlaceHolder = StatRow(p, "TopSpeed", "TOP SPEED", 112, Text);
        menu.accelerationPlaceHolder = StatRow(p, "Acceleration", "ACCELERATION", 168, Text);
        menu.handlingPlaceHolder = StatRow(p, "Handling", "HANDLING", 224, Text);
        menu.vehiclePricePlaceHolder = StatRow(p, "Price", "PRICE", 280, Gold);

        // Shown when the buy button is hidden, that is for a vehicle the player owns.
        Label(p, "Owned", "OWNED", Bottom, new Vector2(0, -50), new Vector2(300, 60), 30, TextAlign.MiddleCenter, Go);
        menu.buyButton = Button(p, "Buy", "BUY", Bottom, new Vector2(0, -50), new Vector2(300, 60), menu, vehicleMethod, 4, Style.Accent, 30).GameObject;
    }

    /// <summary>One captioned figure of the stats panel; returns its value text.</summary>
    public static UIText StatRow(Transform panel, string name, string caption, float y, Color valueColor)
    {
        var row = Box(panel, name + "Row", Top, new Vector2(0, y), new Vector2(334, 48), PanelLight);
        Label(row.Transform, "Caption", caption, Left, new Vector2(82, 0), new Vector2(150, 40), 17, TextAlign.MiddleLeft, TextDim);
        return Label(row.Transform, name, "", Right, new Vector2(-98, 0), new Vector2(180, 40), 22, TextAlign.MiddleRight, valueColor);
    }

    /// <summary><paramref name="count"/> paint swatches in two columns, hidden until the menu colours and shows
    /// them: the image is the paint button, the clear button over it takes the click for SkinChange.</summary>
    public static void PaintSwatches(Transform panel, MainMenuBase menu, int count, Color? pressedColor = null)
    {
        var swatches = new UIImage[count];
        for (int i = 0; i < count; i++)
        {
            var pos = new Vector2(i % 2 == 0 ? -40 : 40, 110 + 84 * (i / 2));
            var swatch = Box(panel, "Paint" + i, Top, pos, new Vector2(68, 68), Color.White, catchClicks: true);
            var b = new GameObject("Button", swatch.Transform).AddComponent<UIButton>();
            b.Stretch();
            b.NormalColor = Color.Clear;
            b.HoverColor = new Color(1, 1, 1, 0.25f);
            if (pressedColor is { } pressed) b.PressedColor = pressed;
            b.Bind(menu, nameof(MainMenuBase.SkinChange), i);
            swatch.GameObject.SetActive(false);
            swatches[i] = swatch;
        }
        menu.PaintButtons = swatches;
    }

    /// <summary>The texts of one vehicle on the vehicle screen.</summary>
    public readonly record struct VehicleTexts(string Name, string TopSpeed, string Acceleration, string Handling, int Price);

    /// <summary>Hands the showroom's display models (by catalogue index), paints and texts (in catalogue order)
    /// to the menu.</summary>
    public static void FillVehicleScreen(MainMenuBase menu, GameObject[] models, Material[] paints, IReadOnlyList<VehicleTexts> texts)
    {
        menu.vehicles = models;
        menu.mats = (Material[])paints.Clone();
        menu.vehicleNames = texts.Select(v => v.Name).ToArray();
        menu.topSpeed = texts.Select(v => v.TopSpeed).ToArray();
        menu.acceleration = texts.Select(v => v.Acceleration).ToArray();
        menu.handling = texts.Select(v => v.Handling).ToArray();
        menu.vehiclePrices = texts.Select(v => v.Price.ToString(CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>A vertical gradient for the loading bar.</summary>
    public static Texture2D BarTexture()
    {
        var tex = new Texture2D(4, 32, "LoadingBar");
        var top = Color.FromBytes(96, 180, 255);
        var bottom = Color.FromBytes(20, 84, 196);
        for (int y = 0; y < tex.Height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(tex.Height - 1));
            for (int x = 0; x < tex.Width; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }
}
