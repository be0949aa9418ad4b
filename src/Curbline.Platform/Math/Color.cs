/*
 * Holds two immutable value types for drawing: a float colour and a pixel rectangle. Colour
 * arithmetic works on all four components and does not clamp its results, so values may leave 0..1
 * until the byte properties bring them back into range. The rectangle derives its far edges from
 * position and size.
 */
using System.Globalization;

namespace Curbline.Platform;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>A colour from 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0..1 would run past the end colours.
        t = Mathf.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes it half transparent; WithAlpha
    /// can restore it.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A screen rectangle in pixels, origin at the top left, y growing downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// The right and bottom edges are excluded, so a point on the border of two adjoining
    /// rectangles belongs to one only.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}
