/*
 * Draws the 2D layers over the finished 3D picture, in window pixels and with one shared font.
 * RaylibHost calls DrawLabels, DrawWidgets, DrawGui and DrawFrameStats in that order between
 * BeginDrawing and EndDrawing, so later layers cover earlier ones; the GUI pass runs just before
 * DrawGui. Widgets, GUI commands and the readout all send their text through DrawText, and
 * textured parts get their GPU handle from the shared GpuCache. Construction and Dispose both need
 * the window to be open.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Curbline.Platform.Raylib;

/// <summary>Draws what lies over the 3D view: world labels, the widget layer, and the immediate-mode GUI
/// commands in depth order. Text uses a system sans-serif font when one is installed, else raylib's own.</summary>
internal sealed class OverlayRenderer : IDisposable
{
    /// <summary>
    /// Tried in order, and the first file that exists is the only one loaded.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private readonly GpuCache cache;
    private readonly Font font;
    /// <summary>
    /// True only for a font loaded here. The default font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private readonly bool ownFont;

    public OverlayRenderer(GpuCache cache)
    {
        this.cache = cache;
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            // Glyphs are rasterised once at 48 pixels and scaled to each drawn size, which is why
            // the bilinear filter is set below. A texture id of 0 counts as a failed load and
            // leads to the default font.
            font = RL.LoadFontEx(path, 48, null!, 0);
            ownFont = font.Texture.Id != 0;
            if (ownFont) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!ownFont) font = RL.GetFontDefault();
    }

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void DrawLabels(GameRuntime runtime)
    {
        var world = RenderWorld.Of(runtime);
        var cam = Camera.MainOf(runtime);
        if (cam is null) return;
        var r = cam.PixelRect;
        // Tangent of half the field of view: at depth z the view is 2 * z * tan world units high.
        float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f);
        foreach (var label in world.Labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            var p = cam.WorldToScreenPoint(label.Transform.Position);
            // Skips labels behind the camera, nearer than the near plane or beyond the far plane.
            // It also keeps a zero or negative depth out of the division below when the near clip
            // is not negative.
            if (p.Z <= cam.NearClip || p.Z > cam.FarClip) continue;
            // Converts a world height to pixels as its share of the visible height. With a 60
            // degree field of view, depth 10 and a 720 pixel view, the visible height is about
            // 11.55 units, so a character size of 1 gives about 62 pixels.
            float px = cam.Orthographic ? label.CharacterSize / (2 * cam.OrthographicSize) * r.Height
                : label.CharacterSize / (p.Z * tan * 2f) * r.Height;
            // Text under 4 pixels is dropped, while the cap of 200 stops a label close to the
            // camera from growing without limit.
            if (px < 4f) continue;
            px = Math.Min(px, 200f);
            var size = RL.MeasureTextEx(font, label.Text, px, px / 10f);
            RL.DrawTextEx(font, label.Text, new Vector2(p.X - size.X / 2, p.Y - size.Y / 2), px, px / 10f, ToRl(label.Color));
        }
    }

    public void DrawWidgets(GameRuntime runtime)
    {
        var ui = UISystem.Of(runtime);
        // Refresh comes before DrawList is read, so the list is drawn as this frame's refresh
        // leaves it.
        ui.Refresh();
        foreach (var e in ui.DrawList)
        {
            // Only the font size is multiplied by the canvas scale; the entry rectangles are used
            // as they are.
            float scale = Canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight);
            switch (e.Widget)
            {
                case UIImage img: DrawImage(img, e.Rect); break;
                case UIButton b: DrawBox(e.Rect, b.CurrentColor, b.Texture); break;
                case UIHoldButton h: DrawBox(e.Rect, h.CurrentColor, h.Texture); break;
                case UISlider s: DrawSlider(s, e.Rect); break;
                case UIText t: DrawText(t.Text, e.Rect, t.FontSize * scale, t.Alignment, t.Color); break;
            }
        }
    }

    private void DrawBox(Rect r, Color color, Texture2D? texture)
    {
        if (texture is not null) DrawTexture(texture, r, new Rect(0, 0, 1, 1), color);
        else RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRl(color));
    }

    private void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint)
    {
        var gpu = cache.Texture(texture);
        // The uv rectangle is in fractions of the texture and raylib wants texels: on a 256 wide
        // texture, x 0.5 and width 0.25 select texels 128 to 192.
        var src = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        RL.DrawTexturePro(gpu, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRl(tint));
    }

    private void DrawImage(UIImage img, Rect r)
    {
        float fill = img.FillAmount;
        // The && binds tighter than the ||: a transparent image is always skipped, but a fill of
        // zero hides only an image that has a fill method.
        if (img.Color.A <= 0f || fill <= 0f && img.FillMethod != FillMethod.None) return;
        // A turned image (a gauge needle) turns about its pivot; raylib turns clockwise on the screen.
        float turn = -Mathf.DeltaAngle(0f, Vec.ToEuler(img.Transform.Rotation).Z);
        // Only whole images are drawn turned; a partly filled one goes on to the switch below.
        // DeltaAngle brings the angle into a half turn either way, so 359 degrees counts as -1.
        if (MathF.Abs(turn) > 0.01f && (img.FillMethod == FillMethod.None || fill >= 1f))
        {
            // Raylib puts the origin point at the destination's x and y, so the destination is
            // moved by the same amount to keep an unturned image in place. For a 40x20 rectangle
            // at (100, 50) with a centred pivot, the origin is (20, 10) and the destination starts
            // at (120, 60).
            var origin = new Vector2(img.Pivot.X * r.Width, img.Pivot.Y * r.Height);
            var at = new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
            if (img.Texture is not null)
            {
                var gpu = cache.Texture(img.Texture);
                RL.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), at, origin, turn, ToRl(img.Color));
            }
            else RL.DrawRectanglePro(at, origin, turn, ToRl(img.Color));
            return;
        }
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal when fill < 1f:
                // The uv is cut by the same share as the rectangle, so the texture is uncovered
                // and not squeezed.
                Part(new Rect(r.X, r.Y, r.Width * fill, r.Height), new Rect(0, 0, fill, 1));
                return;
            // With fill 0.25 on a rectangle from y 100 to 140, the part drawn runs from 130 to 140
            // and shows the texture from v 0.75 to 1.
            case FillMethod.Vertical when fill < 1f:
                // Fills from the bottom up.
                Part(new Rect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill), new Rect(0, 1 - fill, 1, fill));
                return;
            case FillMethod.Radial360 when fill < 1f:
                Radial(img, r, fill);
                return;
            // Also reached by a fill method whose amount is 1 or more, which then draws the whole
            // image.
            default:
                Part(r, new Rect(0, 0, 1, 1));
                return;
        }

        void Part(Rect dest, Rect uv)
        {
            if (img.Texture is not null) DrawTexture(img.Texture, dest, uv, img.Color);
            else RL.DrawRectangleRec(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), ToRl(img.Color));
        }
    }

    private static void Radial(UIImage img, Rect r, float fill)
    {
        // Clockwise from the top, clipped to the rectangle.
        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        // Half the diagonal, so the circle reaches the corners and the scissor cuts it to the
        // rectangle: 30x40 gives a radius of 25.
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
        // Raylib's angle 0 points right and grows clockwise on screen, so -90 is the top. A fill
        // of 0.5 ends at 90, the bottom, and uses 32 segments; small fills keep at least 8.
        RL.DrawCircleSector(r.Center, radius, -90f, -90f + 360f * fill, Math.Max(8, (int)(64 * fill)), ToRl(img.Color));
        RL.EndScissorMode();
    }

    private void DrawSlider(UISlider s, Rect r)
    {
        float cy = r.Y + r.Height / 2;
        // Track and handle scale with the height but keep a visible minimum: a height of 20 gives
        // a 6 pixel track and a handle of radius 9.
        float th = Math.Max(2, r.Height * 0.3f);
        RL.DrawRectangleRec(new Rectangle(r.X, cy - th / 2, r.Width, th), ToRl(s.TrackColor));
        // The handle's centre sits on the end of the filled part, so at either extreme half of it
        // lies outside the rectangle.
        float x = r.X + r.Width * s.NormalizedValue;
        RL.DrawRectangleRec(new Rectangle(r.X, cy - th / 2, x - r.X, th), ToRl(s.FillColor));
        RL.DrawCircleV(new Vector2(x, cy), Math.Max(4, r.Height * 0.45f), ToRl(s.Interactable ? s.HandleColor : s.HandleColor * 0.6f));
    }

    public void DrawText(string text, Rect r, float size, TextAlign align, Color color)
    {
        if (string.IsNullOrEmpty(text) || size < 1 || color.A <= 0) return;
        float spacing = size / 12f;
        float lineH = size * 1.1f;
        // Wrapping measures with the same font, size and spacing as the drawing below, or lines
        // would break at the wrong width. The line count passed is the number of whole lines that
        // fit: size 20 gives lines of 22 pixels, so a height of 50 allows 2.
        var lines = TextWrap.Lines(text, r.Width, (int)(r.Height / lineH), t => RL.MeasureTextEx(font, t, size, spacing).X);
        float total = lineH * lines.Count;
        // The alignment's number encodes a 3x3 grid, row by row: 5 gives column 2 and row 1, so
        // right-aligned and vertically centred. Reordering the enum would break this.
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        var c = ToRl(color);
        foreach (var line in lines)
        {
            var m = RL.MeasureTextEx(font, line, size, spacing);
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - m.X) / 2, _ => r.XMax - m.X };
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over many lines.
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c);
            y += lineH;
        }
    }

    public void DrawGui(GameRuntime runtime)
    {
        var gui = runtime.FindSystem<GuiSystem>();
        if (gui is null) return;
        var mouse = runtime.Input.MousePosition;
        var mp = new Vector2(mouse.X, mouse.Y);
        foreach (var cmd in gui.DrawOrder)
        {
            // A disabled command is dimmed in colour and alpha alike, and every part of it drawn
            // below takes this tint.
            var tint = cmd.Enabled ? cmd.Color : cmd.Color * new Color(0.6f, 0.6f, 0.6f, 0.6f);
            var r = cmd.Rect;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Texture:
                    if (cmd.Texture is not null) DrawTexture(cmd.Texture, r, new Rect(0, 0, 1, 1), tint);
                    break;
                case GuiCommandKind.Label:
                    DrawText(cmd.Text ?? "", r, cmd.FontSize, cmd.Alignment, tint);
                    break;
                case GuiCommandKind.Box:
                    RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRl(new Color(0.1f, 0.1f, 0.1f, 0.7f) * tint));
                    DrawText(cmd.Text ?? "", r, cmd.FontSize, TextAlign.UpperCenter, tint);
                    break;
                case GuiCommandKind.Button:
                case GuiCommandKind.TextureButton:
                {
                    // Hover only changes the look here, and a disabled button never shows it.
                    bool hover = cmd.Enabled && r.Contains(mp);
                    var bg = hover ? new Color(0.35f, 0.35f, 0.35f, 0.85f) : new Color(0.2f, 0.2f, 0.2f, 0.8f);
                    // A texture button without a texture falls through to the plain box with its
                    // text.
                    if (cmd.Kind == GuiCommandKind.TextureButton && cmd.Texture is not null)
                        DrawTexture(cmd.Texture, r, new Rect(0, 0, 1, 1), hover ? tint : tint * new Color(0.9f, 0.9f, 0.9f));
                    else
                    {
                        RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRl(bg * tint));
                        RL.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), 1, ToRl(new Color(0.8f, 0.8f, 0.8f, 0.8f) * tint));
                        DrawText(cmd.Text ?? "", r, cmd.FontSize, TextAlign.MiddleCenter, tint);
                    }
                    break;
                }
            }
        }
    }

    private string frameText = "";
    /// <summary>
    /// Negative infinity makes the first visible frame build the text at once.
    /// </summary>
    private double frameTextAt = double.NegativeInfinity;

    /// <summary>The frame-time readout (F3) in the top-left corner; its text is rebuilt twice a second.</summary>
    public void DrawFrameStats(GameRuntime runtime)
    {
        var stats = runtime.FrameStats;
        if (!stats.OverlayVisible) return;
        double now = runtime.Time.UnscaledTimePrecise;
        // The second test rebuilds the text when the clock has gone back, which would otherwise
        // freeze the readout until time caught up.
        if (now - frameTextAt >= 0.5 || now < frameTextAt)
        {
            frameTextAt = now;
            // The invariant culture keeps the decimal point the same on every system.
            frameText = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{stats.FramesPerSecond:0} fps   frame p50 {stats.FrameP50:0.0} ms  p99 {stats.FrameP99:0.0} ms\n" +
                $"update {stats.UpdateP50:0.0} ms  physics {stats.PhysicsP50:0.0} ms  draw {stats.DrawP50:0.0} ms");
        }
        // Follows the canvas scale but stops shrinking at 0.75, so the text is never below 13.5
        // pixels.
        float size = 18f * Math.Max(0.75f, Canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight));
        var box = new Rect(8, 8, size * 27, size * 2.6f);
        RL.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), ToRl(new Color(0f, 0f, 0f, 0.65f)));
        DrawText(frameText, new Rect(box.X + 8, box.Y + 4, box.Width - 16, box.Height - 8), size, TextAlign.UpperLeft, Color.White);
    }

    public void Dispose()
    {
        // The cached textures are left alone: the GpuCache was passed in and its owner disposes
        // it.
        if (ownFont) RL.UnloadFont(font);
    }
}
