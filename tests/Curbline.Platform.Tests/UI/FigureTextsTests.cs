/*
 * Checks a cache of figure texts built from a lowest figure, a highest figure and a format: what
 * it returns inside and outside that range, when the format runs, and that a reversed range
 * throws.
 */
namespace Curbline.Platform.Tests.UI;

/// <summary>A readout's texts come from the table while the figure is in its range, the same string each time,
/// and are formatted afresh outside it.</summary>
public class FigureTextsTests
{
    private static FigureTexts Metres() => new(-5, 50, m => $"{m} m");

    public static TheoryData<int, string> Figures => new()
    {
        { -5, "-5 m" },
        { 0, "0 m" },
        { 50, "50 m" },
        { -6, "-6 m" },
        { 51, "51 m" },
        { int.MinValue, $"{int.MinValue} m" },
        { int.MaxValue, $"{int.MaxValue} m" },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_figure_reads_as_its_format_makes_it(int figure, string text) => Assert.Equal(text, Metres()[figure]);

    [Theory]
    [InlineData(-5)]
    [InlineData(7)]
    [InlineData(50)]
    public void A_figure_in_range_is_made_once(int figure)
    {
        var texts = Metres();
        // Interpolating a number builds a new string on each run of the format, so two reads can
        // share one object only if the first text was kept.
        Assert.Same(texts[figure], texts[figure]);
    }

    [Fact]
    public void Warming_makes_the_figures_asked_for_and_no_others()
    {
        int made = 0;
        var texts = new FigureTexts(0, 20, m => { made++; return m.ToString(System.Globalization.CultureInfo.InvariantCulture); });
        // The multiples of five in 0 to 20 are 0, 5, 10, 15 and 20, hence five runs; 10 is then
        // served without a run, while 11 costs a sixth.
        texts.Warm(m => m % 5 == 0);
        Assert.Equal(5, made);
        _ = texts[10];
        Assert.Equal(5, made);
        _ = texts[11];
        Assert.Equal(6, made);
    }

    [Fact]
    public void An_empty_range_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FigureTexts(3, 2, m => ""));
}
