namespace Curbline.Platform.Tests.UI;

public sealed class TextWrapTests
{
    // Every character 10 px wide: a 100 px box holds ten.
    private static List<string> Wrap(string text, int maxLines) => TextWrap.Lines(text, 100, maxLines, s => s.Length * 10f);

    [Theory]
    [InlineData("fits fine", 3, new[] { "fits fine" })]
    [InlineData("one two three four", 3, new[] { "one two", "three four" })]
    [InlineData("one two three four", 1, new[] { "one two three four" })]            // a one-line box keeps its line
    [InlineData("first\nsecond line is long", 3, new[] { "first", "second", "line is", "long" })]
    [InlineData("unbreakablewordhere", 3, new[] { "unbreakablewordhere" })]          // no space: left as it is
    [InlineData("a verylongwordindeed b", 3, new[] { "a", "verylongwordindeed", "b" })]
    [InlineData("", 3, new[] { "" })]
    public void Lines_break_between_words_only_in_boxes_of_several_lines(string text, int maxLines, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, maxLines));
    }
}
