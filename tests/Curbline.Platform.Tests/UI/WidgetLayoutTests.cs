/*
 * Checks how anchors, offsets, pivots and scale become screen rectangles, and which widgets reach
 * the draw list. Offsets are given in reference pixels of a 1280x720 layout and multiplied by the
 * canvas scale, while anchors are fractions of the parent's rectangle. Most tests place a widget
 * under a canvas and compare its ScreenRect with numbers worked out by hand.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

public sealed class WidgetLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1024, 1f)]   // taller than 16:9: width limits
    [InlineData(2560, 720, 1f)]    // wider: height limits
    public void Canvas_scales_by_the_smaller_ratio(int w, int h, float scale)
    {
        // The scale is the lesser of w / 1280 and h / 720: 1280x1024 gives 1 and about 1.42, so 1;
        // 2560x720 gives 2 and 1, so 1 again.
        Assert.Equal(scale, Canvas.ScaleFor(w, h), 4);
    }

    [Theory]
    // A 200x80 button 20 px in from the top-right corner.
    [InlineData(1280, 720, 1060, 20, 200, 80)]
    [InlineData(1920, 1080, 1590, 30, 300, 120)]
    [InlineData(2560, 720, 2340, 20, 200, 80)]
    [InlineData(640, 360, 530, 10, 100, 40)]
    public void Corner_anchored_rectangles_follow_their_corner_and_scale(int w, int h, float x, float y, float rw, float rh)
    {
        using var t = new TestRuntime(width: w, height: h);
        var canvas = t.MakeCanvas();
        var b = t.Make<UIButton>("Pause", canvas.Transform);
        // Both anchors sit on the top-right corner, so the offsets alone give position and size.
        // At 1920x1080 the scale is 1.5: the left edge is 1920 - 220 * 1.5 = 1590, the top 30 and
        // the size 300x120.
        b.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-220, 20), new Vector2(-20, 100));
        Assert.Equal(new Rect(x, y, rw, rh), b.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 900)]
    public void Stretched_widgets_fill_their_parent_and_children_nest(int w, int h)
    {
        using var t = new TestRuntime(width: w, height: h);
        var canvas = t.MakeCanvas();
        var panel = t.Make<UIImage>("Panel", canvas.Transform);
        panel.Stretch();
        // The canvas covers the whole window even when the shape is not 16:9; the scale affects
        // offsets, not the area that anchors divide.
        Assert.Equal(new Rect(0, 0, w, h), panel.ScreenRect);

        // The right half of the panel, inset 10 reference pixels.
        var half = t.Make<UIImage>("Half", panel.Transform);
        half.Place(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(10, 10), new Vector2(-10, -10));
        // At 1000x900 the scale is 0.78125, so the inset is 7.8125 px and the half runs from x
        // 507.8125 to 992.1875.
        float s = Canvas.ScaleFor(w, h);
        var r = half.ScreenRect;
        Assert.Equal(w / 2f + 10 * s, r.X, 3);
        Assert.Equal(10 * s, r.Y, 3);
        Assert.Equal(w - 10 * s, r.XMax, 3);
        Assert.Equal(h - 10 * s, r.YMax, 3);

        // An object without a widget between the two passes its parent's rectangle on.
        var group = t.Make("Group", panel.Transform);
        var inner = t.Make<UIText>("Inner", group.Transform);
        inner.Stretch();
        Assert.Equal(panel.ScreenRect, inner.ScreenRect);
    }

    [Fact]
    public void Layout_follows_window_resizes()
    {
        using var t = new TestRuntime();
        var canvas = t.MakeCanvas();
        var text = t.Make<UIText>("Timer", canvas.Transform);
        // PlaceAt takes one anchor, the centre's offset from it, and a size: at 1280 wide, x is
        // 640 - 150 = 490 and y is 40 - 30 = 10.
        text.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 60));
        Assert.Equal(new Rect(490, 10, 300, 60), text.ScreenRect);
        t.Runtime.ScreenWidth = 1920;
        t.Runtime.ScreenHeight = 1080;
        // No frame is stepped after the resize, so the rectangle has to follow the current window
        // size when it is read: 960 - 225 = 735 and 60 - 45 = 15.
        Assert.Equal(new Rect(735, 15, 450, 90), text.ScreenRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float read)
    {
        using var t = new TestRuntime();
        var img = t.Make<UIImage>("Bar");
        // NaN needs its own handling to read as 0, because Math.Clamp passes NaN through.
        img.FillAmount = set;
        Assert.Equal(read, img.FillAmount);
    }

    [Fact]
    public void Hidden_canvases_and_inactive_objects_are_not_drawn()
    {
        using var t = new TestRuntime();
        var back = t.MakeCanvas("Back", 0);
        var front = t.MakeCanvas("Front", 5);
        var a = t.Make<UIImage>("A", front.Transform);
        var b = t.Make<UIImage>("B", back.Transform);
        var c = t.Make<UIImage>("C", back.Transform);
        c.GameObject.SetActive(false);
        var ui = UISystem.Of(t.Runtime);
        ui.Refresh();
        // Back to front: the higher sort order draws last.
        Assert.Equal([b, a], ui.DrawList.Select(e => (Widget)e.Widget).ToArray());

        // Hiding the canvas object removes the image under it, though that image was not itself
        // switched off.
        front.GameObject.SetActive(false);
        ui.Refresh();
        Assert.Equal([b], ui.DrawList.Select(e => (Widget)e.Widget).ToArray());
    }

    [Theory]
    // A 200x40 widget at (100, 100): its local scale sizes it about its pivot, and its children follow.
    [InlineData(0f, 0.5f, 0.25f, 1f, 100, 100, 50, 40)]      // a shift bar pinned at its left end
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 150, 110, 100, 20)]  // a readout punched about its centre
    [InlineData(0.5f, 1f, 1f, 2f, 100, 60, 200, 80)]         // grown upward from its foot
    [InlineData(0.5f, 0.5f, 0f, 1f, 200, 100, 0, 40)]        // an empty bar
    public void Scaled_widgets_keep_their_pivot_in_place(float pivotX, float pivotY, float sx, float sy, float x, float y, float w, float h)
    {
        using var t = new TestRuntime();
        var canvas = t.MakeCanvas();
        var img = t.Make<UIImage>("Bar", canvas.Transform);
        img.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 140));
        img.Pivot = new Vector2(pivotX, pivotY);
        img.Transform.LocalScale = new Vector3(sx, sy, 1);
        // Each edge moves by pivot * size * (1 - scale). For the punched readout x is 100 + 0.5 *
        // 200 * 0.5 = 150; for the bar grown upward y is 100 + 1 * 40 * (1 - 2) = 60, which leaves
        // its foot at 140.
        Assert.Equal(new Rect(x, y, w, h), img.ScreenRect);
        var child = t.Make<UIText>("Child", img.Transform);
        child.Stretch();
        Assert.Equal(img.ScreenRect, child.ScreenRect);
    }
}
