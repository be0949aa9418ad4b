namespace Curbline.Platform;

/// <summary>How much a line matters. <see cref="Debug"/> lines (one per collision or obstacle check) are left
/// out of the default log.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go. One sink per runtime.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);

    /// <summary>A line composed in a buffer (a fixed text and a figure): a sink that writes it out as it comes
    /// need not make a string of it.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, object? context) => Write(level, message.ToString(), context);
}

/// <summary>Writes lines of <see cref="MinimumLevel"/> and above to standard error, or to a file when one is given.</summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool owns;
    private readonly object gate = new();

    public ConsoleLogSink(string? path = null)
    {
        if (path is null)
        {
            writer = Console.Error;
        }
        else
        {
            writer = new StreamWriter(path, append: true) { AutoFlush = true };
            owns = true;
        }
    }

    /// <summary>Writes to <paramref name="writer"/>, which stays the caller's (tools and benchmarks).</summary>
    public ConsoleLogSink(TextWriter writer) => this.writer = writer;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel) return;
        // The tag and the message are written one after the other rather than joined: a line logged while
        // riding makes no string.
        lock (gate)
        {
            writer.Write(Tag(level));
            writer.WriteLine(message);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, object? context)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            writer.Write(Tag(level));
            writer.WriteLine(message);
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Debug => "[debug] ",
        _ => "[info] ",
    };

    public void Dispose()
    {
        if (owns) writer.Dispose();
    }
}

/// <summary>Keeps every line in memory (tests read them), optionally passing them on.</summary>
public sealed class CapturingLogSink(ILogSink? next = null) : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message, object? context)
    {
        lock (lines) lines.Add((level, message));
        next?.Write(level, message, context);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (lines) return lines.Select(l => l.Message).ToArray(); }
    }

    public bool Contains(string message) => Messages.Contains(message);

    public int Count(string message) => Messages.Count(m => m == message);

    public IEnumerable<string> Errors
    {
        get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}

/// <summary>The engine log of the ambient runtime. The game's fixed lines go through <see cref="Info"/> exactly as written.</summary>
public static class Log
{
    /// <summary>A line for chasing a problem, written only when the log asks for debug lines.</summary>
    public static void Debug(string message, object? context = null) => Sink.Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Sink.Write(LogLevel.Info, message, context);

    /// <summary>An info line composed in a buffer; the default log writes it without making a string.</summary>
    public static void Info(ReadOnlySpan<char> message, object? context = null) => Sink.Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Sink.Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Sink.Write(LogLevel.Error, message, context);

    private static ILogSink Sink => GameRuntime.HasCurrent ? GameRuntime.Current.LogSink : fallbackSink;
    private static readonly ConsoleLogSink fallbackSink = new();
}
