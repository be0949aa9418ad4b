namespace Curbline.Platform;

/// <summary>The texts of a readout that shows whole figures from a known range (metres left, a gap in tenths,
/// a countdown), each made once: a readout that changes every few frames would otherwise make a new string
/// each time. <see cref="Warm"/> makes them all up front (while a level loads); a figure outside the range is
/// formatted afresh. Safe to share between runtimes: two threads making the same text both get an equal one.</summary>
public sealed class FigureTexts
{
    private readonly int min;
    private readonly string?[] texts;
    private readonly Func<int, string> format;

    /// <param name="min">The lowest figure kept.</param>
    /// <param name="max">The highest figure kept.</param>
    /// <param name="format">The text of a figure.</param>
    public FigureTexts(int min, int max, Func<int, string> format)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), "The range is empty.");
        this.min = min;
        texts = new string?[max - min + 1];
        this.format = format;
    }

    /// <summary>The text of <paramref name="figure"/>.</summary>
    public string this[int figure]
    {
        get
        {
            uint i = unchecked((uint)(figure - min));
            if (i >= (uint)texts.Length) return format(figure);
            return texts[i] ??= format(figure);
        }
    }

    /// <summary>Makes every text of the range that <paramref name="shown"/> keeps (all when null).</summary>
    public void Warm(Func<int, bool>? shown = null)
    {
        for (int i = 0; i < texts.Length; i++)
            if (texts[i] is null && (shown is null || shown(min + i))) texts[i] = format(min + i);
    }
}
