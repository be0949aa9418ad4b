namespace Curbline.Platform;

/// <summary>Breaks a text into the lines a renderer draws: at its newlines, and, in a box tall enough for more
/// than one line, also between words wherever a line would run past the box's width.</summary>
public static class TextWrap
{
    /// <param name="measure">The drawn width of a piece of text.</param>
    /// <param name="maxLines">How many lines the box holds; below 2 only the text's own newlines break it.</param>
    public static List<string> Lines(string text, float width, int maxLines, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            if (maxLines < 2 || measure(line) <= width || !line.Contains(' '))
            {
                lines.Add(line);
                continue;
            }
            var current = "";
            foreach (var word in line.Split(' '))
            {
                var tried = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(tried) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = tried;
            }
            lines.Add(current);
        }
        return lines;
    }
}
