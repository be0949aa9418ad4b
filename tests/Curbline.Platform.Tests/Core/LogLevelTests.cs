using Curbline.Platform;

namespace Curbline.Platform.Tests.Core;

/// <summary>The console sink writes a line only at or above its least level; debug lines stay out by default.</summary>
public sealed class LogLevelTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"curbline-log-{Guid.NewGuid():N}.txt");

    public void Dispose() => File.Delete(path);

    private string[] WriteEveryLevel(LogLevel? minimum)
    {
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
    [InlineData(LogLevel.Debug, new[] { "[debug] Debug", "[info] Info", "[warn] Warning", "[error] Error" })]
    [InlineData(LogLevel.Warning, new[] { "[warn] Warning", "[error] Error" })]
    [InlineData(LogLevel.Error, new[] { "[error] Error" })]
    public void A_least_level_writes_that_level_and_above(LogLevel minimum, string[] lines)
    {
        Assert.Equal(lines, WriteEveryLevel(minimum));
    }
}
