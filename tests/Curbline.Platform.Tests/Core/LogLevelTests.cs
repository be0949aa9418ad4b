/*
 * Runs log sinks through every LogLevel value and compares the resulting lines exactly, which pins
 * the tags, the spacing and the order of the levels. The console sink is given a temporary file
 * that is read back once the sink is disposed, while the capturing sink is checked in memory. Both
 * string and character span writes are covered.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Core;

/// <summary>The console sink writes a line only at or above its least level; debug lines stay out by default.</summary>
public sealed class LogLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh Guid gives each case its own
    /// file.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), $"curbline-log-{Guid.NewGuid():N}.txt");

    /// <summary>
    /// File.Delete does not throw for a missing file, which matters for the test that never opens
    /// one.
    /// </summary>
    public void Dispose() => File.Delete(path);

    /// <summary>
    /// A null minimum leaves the sink's own default level in place.
    /// </summary>
    private string[] WriteEveryLevel(LogLevel? minimum)
    {
        // The block ends before the file is read, so the sink is disposed and has let go of its
        // output.
        using (var sink = new ConsoleLogSink(path))
        {
            if (minimum is { } m) sink.MinimumLevel = m;
            foreach (var level in Enum.GetValues<LogLevel>()) sink.Write(level, level.ToString(), null);
        }
        return File.ReadAllLines(path);
    }

    [Fact]
    public void The_default_log_leaves_debug_lines_out()
    {
        Assert.Equal(["[info] Info", "[warn] Warning", "[error] Error"], WriteEveryLevel(null));
    }

    [Theory]
    [InlineData(LogLevel.Info, new[] { "[info] Speed Text  is  42", "[warn] Speed Text  is  42", "[error] Speed Text  is  42" })]
    [InlineData(LogLevel.Error, new[] { "[error] Speed Text  is  42" })]
    public void A_line_composed_in_a_buffer_is_written_and_left_out_as_a_text_line(LogLevel minimum, string[] lines)
    {
        // The text fills 18 of the 32 characters; the write below slices to that length to keep
        // the unused tail out of the line.
        Span<char> line = stackalloc char[32];
        "Speed Text  is  42".CopyTo(line);
        using (var sink = new ConsoleLogSink(path) { MinimumLevel = minimum })
        {
            foreach (var level in Enum.GetValues<LogLevel>()) ((ILogSink)sink).Write(level, line[..18], null);
        }
        Assert.Equal(lines, File.ReadAllLines(path));
    }

    [Fact]
    public void A_sink_that_keeps_lines_keeps_a_buffer_line_as_its_text()
    {
        var sink = new CapturingLogSink();
        ((ILogSink)sink).Write(LogLevel.Info, "12.5 degrees".AsSpan(0, 4), null);
        Assert.Equal([(LogLevel.Info, "12.5")], sink.Lines);
    }

    [Theory]
    [InlineData(LogLevel.Debug, new[] { "[debug] Debug", "[info] Info", "[warn] Warning", "[error] Error" })]
    [InlineData(LogLevel.Warning, new[] { "[warn] Warning", "[error] Error" })]
    [InlineData(LogLevel.Error, new[] { "[error] Error" })]
    public void A_least_level_writes_that_level_and_above(LogLevel minimum, string[] lines)
    {
        Assert.Equal(lines, WriteEveryLevel(minimum));
    }
}
