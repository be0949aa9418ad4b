using BenchmarkDotNet.Attributes;
using Curbline.Platform;
using Microsoft.Data.Sqlite;

namespace Curbline.Bench;

/// <summary>The settings store's cost on the main thread: a frame of 100 writes handed over at its end (the
/// writer thread commits it meanwhile), the same frame waited for until it is on disk, the per-frame check for
/// outside changes when nothing changed, and an outside commit of one row with and without the check that
/// picks it up.</summary>
public class StoreBench
{
    private const int WritesPerFrame = 100;

    private string dir = "";
    private SqliteSettingsStore? store;
    private SqliteConnection? outside;
    private SqliteCommand? update;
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

    private void WriteFrame()
    {
        frame++;
        for (int i = 0; i < keys.Length; i++) store!.SetInt(keys[i], frame + i);
    }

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

    [Benchmark(Description = "outside commit of one row")]
    [Goal("the reference for the next")]
    public void OutsideCommit() => update!.ExecuteNonQuery();

    [Benchmark(Description = "outside commit + poll that reads it")]
    [Goal("<= the reference + 100 us")]
    public void OutsideCommitPickedUp()
    {
        update!.ExecuteNonQuery();
        store!.PollExternalChanges();
    }

    public static void Run(TextWriter output)
    {
        var f = Benchmarks.Run<StoreBench>();
        string Figure(string name, string goal) =>
            f.TryGetValue(name, out var x) ? $"{Benchmarks.Us(x.Nanoseconds)} us, {x.Bytes} B (goal {goal})" : "no figure";
        string pickUp = f.TryGetValue(nameof(OutsideCommit), out var alone) && f.TryGetValue(nameof(OutsideCommitPickedUp), out var picked)
            ? $"{Benchmarks.Us(picked.Nanoseconds - alone.Nanoseconds)} us (goal <= 100 us)" : "no figure";
        output.WriteLine($"store: {WritesPerFrame} writes + EndFrame {Figure(nameof(HandOver), "<= 50 us")}; to disk {Figure(nameof(ToDisk), "<= 5000 us")}; " +
                         $"idle poll {Figure(nameof(PollIdle), "<= 5 us, 0 B")}; picking up an outside commit of one row costs {pickUp}");
    }
}
