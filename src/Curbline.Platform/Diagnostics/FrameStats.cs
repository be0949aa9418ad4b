using System.Diagnostics;
using System.Globalization;

namespace Curbline.Platform;

/// <summary>Where each frame's time went: the whole frame (start to start, what the player sees), the
/// fixed steps (physics), the presenter's drawing, and the rest (update). Keeps the last few seconds for
/// the on-screen readout and can write one comma-separated line per frame to a log, so a run can be
/// measured from outside. Recording allocates nothing.</summary>
public sealed class FrameStats
{
    public const string LogHeader = "frame,frame_ms,update_ms,physics_ms,draw_ms,fixed_steps";
    private const int Window = 256;

    private readonly double[] frameMs = new double[Window];
    private readonly double[] updateMs = new double[Window];
    private readonly double[] physicsMs = new double[Window];
    private readonly double[] drawMs = new double[Window];
    private readonly double[] sort = new double[Window];
    private readonly char[] line = new char[128];
    private int count, next;
    private long frameStart, physicsTicks, drawTicks;
    private long frameNumber;
    private int steps;
    private TextWriter? log;

    /// <summary>The on-screen readout is shown (F3 in the window).</summary>
    public bool OverlayVisible { get; set; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frameNumber;

    /// <summary>The last frame's figures.</summary>
    public double LastFrameMs { get; private set; }
    public double LastUpdateMs { get; private set; }
    public double LastPhysicsMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public int LastFixedSteps { get; private set; }

    /// <summary>Writes the header and then a line per frame to <paramref name="writer"/> (null stops).</summary>
    public void LogTo(TextWriter? writer)
    {
        log?.Flush();
        log = writer;
        log?.WriteLine(LogHeader);
    }

    internal void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        // A frame's length is known only when the next one starts: record the previous frame now.
        if (frameStart != 0) Record(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
        frameStart = now;
        physicsTicks = drawTicks = 0;
        steps = 0;
    }

    internal void AddPhysics(long ticks, int fixedSteps)
    {
        physicsTicks += ticks;
        steps += fixedSteps;
    }

    internal void AddDraw(long ticks) => drawTicks += ticks;

    /// <summary>Records the frame in progress with its own length (the last frame of a run).</summary>
    public void Finish()
    {
        if (frameStart == 0) return;
        long now = Stopwatch.GetTimestamp();
        Record(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
        frameStart = 0;
        log?.Flush();
    }

    private void Record(double frame)
    {
        double physics = Ms(physicsTicks), draw = Ms(drawTicks);
        double update = Math.Max(0, frame - physics - draw);
        LastFrameMs = frame;
        LastUpdateMs = update;
        LastPhysicsMs = physics;
        LastDrawMs = draw;
        LastFixedSteps = steps;
        frameMs[next] = frame;
        updateMs[next] = update;
        physicsMs[next] = physics;
        drawMs[next] = draw;
        next = (next + 1) % Window;
        if (count < Window) count++;
        frameNumber++;
        if (log is not null) WriteLine(frame, update, physics, draw);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void WriteLine(double frame, double update, double physics, double draw)
    {
        var span = line.AsSpan();
        int n = 0;
        var inv = CultureInfo.InvariantCulture;
        frameNumber.TryFormat(span[n..], out int w, default, inv); n += w;
        foreach (double v in (ReadOnlySpan<double>)[frame, update, physics, draw])
        {
            span[n++] = ',';
            v.TryFormat(span[n..], out w, "0.###", inv); n += w;
        }
        span[n++] = ',';
        steps.TryFormat(span[n..], out w, default, inv); n += w;
        log!.WriteLine(span[..n]);
    }

    /// <summary>Frames per second over the recorded window.</summary>
    public double FramesPerSecond
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += frameMs[i];
            return sum > 0 ? count * 1000.0 / sum : 0;
        }
    }

    public double FrameP50 => Percentile(frameMs, 0.5);
    public double FrameP99 => Percentile(frameMs, 0.99);
    public double UpdateP50 => Percentile(updateMs, 0.5);
    public double PhysicsP50 => Percentile(physicsMs, 0.5);
    public double DrawP50 => Percentile(drawMs, 0.5);

    private double Percentile(double[] values, double q)
    {
        if (count == 0) return 0;
        Array.Copy(values, sort, count);
        Array.Sort(sort, 0, count);
        return sort[Math.Min(count - 1, (int)(q * count))];
    }
}
