using BenchmarkDotNet.Attributes;
using Curbline.Platform;
using Microsoft.Data.Sqlite;

namespace Curbline.Bench;

/// <summary>A store on a fresh file with one frame of writes committed, and another connection to the file that
/// can commit a change of one row.</summary>
public abstract class StoreBenchBase
{
    protected const int WritesPerFrame = 100;

    private string dir = "";
    protected SqliteSettingsStore? store;
    protected SqliteCommand? update;
    private SqliteConnection? outside;
    private readonly string[] keys = new string[WritesPerFrame];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("curbline-bench-store-").FullName;
        store = new SqliteSettingsStore(Path.Combine(dir, "bench.db"), new CapturingLogSink());
        for (int i = 0; i < keys.Length; i++) keys[i] = "Key " + i;
        WriteFrame();
        store.EndFrame();
        store.Flush();
        outside = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        outside.Open();
        update = outside.CreateCommand();
        update.CommandText = "UPDATE prefs SET ival = ival + 1 WHERE key = $key";
        update.Parameters.AddWithValue("$key", keys[0]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        update?.Dispose();
        outside?.Dispose();
        store?.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    protected void WriteFrame()
    {
        frame++;
        for (int i = 0; i < keys.Length; i++) store!.SetInt(keys[i], frame + i);
    }

}

/// <summary>The settings store's cost on the main thread: a frame of 100 writes handed over at its end (the
/// writer thread commits it meanwhile), the same frame waited for until it is on disk, and the per-frame check
/// for outside changes when nothing changed; <see cref="StorePickUpPollBench"/> times the check that picks up an
/// outside commit.</summary>
public class StoreBench : StoreBenchBase
{
    [Benchmark(Description = "100 writes + EndFrame")]
    [Goal("<= 50 us on the main thread")]
    public void HandOver()
    {
        WriteFrame();
        store!.EndFrame();
    }

    [Benchmark(Description = "100 writes + EndFrame + Flush")]
    [Goal("<= 5 ms to disk, off the frame")]
    public void ToDisk()
    {
        WriteFrame();
        store!.EndFrame();
        store.Flush();
    }

    [Benchmark(Description = "poll, nothing changed")]
    [Goal("<= 5 us, 0 B")]
    public void PollIdle() => store!.PollExternalChanges();

    public static void Run(TextWriter output)
    {
        var f = Benchmarks.Run<StoreBench>().Concat(Benchmarks.Run<StorePickUpPollBench>()).ToDictionary();
        string Figure(string name) =>
            f.TryGetValue(name, out var x) ? $"{Benchmarks.Us(x.Nanoseconds)} us, {x.Bytes} B (goal {x.Goal})" : "no figure";
        output.WriteLine($"store: {WritesPerFrame} writes + EndFrame {Figure(nameof(HandOver))}; to disk {Figure(nameof(ToDisk))}; " +
                         $"idle poll {Figure(nameof(PollIdle))}; poll that picks up an outside commit of one row " +
                         Figure(nameof(StorePickUpPollBench.PollAfterOutsideCommit)));
    }
}

/// <summary>The per-frame check right after another connection committed one row: each call is timed alone,
/// with the outside commit made before it and outside the figure.</summary>
[InvocationCount(1)]
[IterationCount(60)]
public class StorePickUpPollBench : StoreBenchBase
{
    [IterationSetup(Target = nameof(PollAfterOutsideCommit))]
    public void OutsideCommit() => update!.ExecuteNonQuery();

    [Benchmark(Description = "poll after an outside commit of one row")]
    // The same bound as the pick-up frame on a large store (store-pickup).
    [Goal("<= 250 us")]
    public void PollAfterOutsideCommit() => store!.PollExternalChanges();
}
