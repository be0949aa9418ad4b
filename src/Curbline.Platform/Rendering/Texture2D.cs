namespace Curbline.Platform;

/// <summary>An RGBA image held in memory. Edits become visible to the window after <see cref="Apply"/>.</summary>
public sealed class Texture2D : Asset
{
    private readonly Color[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Color[Width * Height];
        Array.Fill(pixels, Color.White);
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Sampling wraps (repeats) beyond 0..1 texture coordinates; off clamps to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Nearest-pixel sampling (crisp checkers and pixel art) instead of bilinear.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Pixels in rows from the top.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    public Color GetPixel(int x, int y) =>
        pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[y * Width + x] = c;
    }

    public void Fill(Color c) => Array.Fill(pixels, c);

    public void Apply() => Version++;

    public static Texture2D Solid(Color color)
    {
        var t = new Texture2D(1, 1, "Solid") { PointFilter = true };
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares of
    /// <paramref name="cellSize"/> pixels.</summary>
    public static Texture2D Checker(Color a, Color b, int cells = 8, int cellSize = 8)
    {
        cells = Math.Max(1, cells);
        cellSize = Math.Max(1, cellSize);
        var t = new Texture2D(cells * cellSize, cells * cellSize, "Checker") { PointFilter = true };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, ((x / cellSize) + (y / cellSize)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Horizontal stripes (road markings, kerbs): <paramref name="stripes"/> bands alternating a and b.</summary>
    public static Texture2D Stripes(Color a, Color b, int stripes = 2, int size = 16)
    {
        stripes = Math.Max(1, stripes);
        size = Math.Max(stripes, size);
        var t = new Texture2D(4, size, "Stripes") { PointFilter = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, (y * stripes / size) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }
}
