/*
 * Builds the graphics screen in one call: a GraphicsOptions component on a holder object, and
 * below it an inactive canvas with one button per entry of Rows. Each button calls the component's
 * Next with its row's number, and the label showing the value is stored in the component under
 * that same number. The caller gets the component and opens the panel through it.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

/// <summary>Builds the graphics settings panel (hidden until opened) shared by the menu's settings screen and
/// the pause card: a row per choice of <see cref="GraphicsOptions"/>, and DONE.</summary>
internal static class GraphicsPanel
{
    /// <summary>
    /// The order here is the order on screen only, since values are stored by the enum's number.
    /// Those numbers must run from 0 to one less than the length of this table, or Build would
    /// index past the end of its array.
    /// </summary>
    private static readonly (GraphicsOptions.Row Row, string Caption)[] Rows =
    [
        (GraphicsOptions.Row.Quality, "QUALITY"),
        (GraphicsOptions.Row.Shadows, "SHADOWS"),
        (GraphicsOptions.Row.Antialiasing, "ANTI-ALIASING"),
        (GraphicsOptions.Row.RenderScale, "RENDER SCALE"),
        (GraphicsOptions.Row.VSync, "VSYNC"),
        (GraphicsOptions.Row.FrameCap, "FRAME CAP"),
        (GraphicsOptions.Row.Fullscreen, "FULLSCREEN"),
        (GraphicsOptions.Row.WindowSize, "WINDOW SIZE"),
    ];

    /// <summary>The panel's own canvas above <paramref name="sortOrder"/>; returns the options component, whose
    /// <see cref="GraphicsOptions.Open"/> shows it.</summary>
    public static GraphicsOptions Build(Transform? parent, int sortOrder)
    {
        var holder = new GameObject("Graphics Options", parent) { Layer = CityLayers.UI };
        var options = holder.AddComponent<GraphicsOptions>();
        var screen = Screen(holder.Transform, "Graphics Panel", active: false, Backdrop, sortOrder);
        options.panel = screen;
        var panel = Box(screen.Transform, "Panel", Centre, Vector2.Zero, new Vector2(640, 600), PanelSolid, catchClicks: true);
        var p = panel.Transform;
        Stripe(p, Accent);
        Label(p, "Title", "GRAPHICS", Top, new Vector2(0, 48), new Vector2(500, 56), 40, TextAlign.MiddleCenter, Accent);
        var values = new UIText?[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            // The eighth row lands at 118 + 52 * 7 = 482. A ninth, at 534, would run into DONE
            // unless the panel's height of 600 grew too.
            float y = 118 + 52 * i;
            var row = Box(p, Rows[i].Caption + " Row", Top, new Vector2(0, y), new Vector2(560, 46), PanelLight);
            Label(row.Transform, "Caption", Rows[i].Caption, Left, new Vector2(150, 0), new Vector2(270, 40), 22, TextAlign.MiddleLeft, Text);
            var b = Button(row.Transform, Rows[i].Caption, "", Right, new Vector2(-140, 0), new Vector2(264, 38), options, nameof(GraphicsOptions.Next), (int)Rows[i].Row, Style.Go, 20);
            // The button and the values array share this one label, so text set through the array
            // shows on the button.
            b.Label = FillLabel(b.Transform, "Label", "", 20);
            values[(int)Rows[i].Row] = b.Label;
        }
        options.values = values;
        Button(p, "Done", "DONE", Bottom, new Vector2(0, -44), new Vector2(220, 52), options, nameof(GraphicsOptions.Close), null, Style.Plain, 24);
        return options;
    }
}
