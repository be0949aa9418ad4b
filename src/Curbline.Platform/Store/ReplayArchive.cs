using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Curbline.Platform;

/// <summary>Saved rides by slot name ("last", "best_3", ...), as opaque byte blobs.</summary>
public interface IReplayArchive
{
    /// <summary>Keeps <paramref name="data"/> under <paramref name="slot"/>, replacing what was there. May
    /// finish after it returns; never blocks the frame on the disk.</summary>
    void Save(string slot, byte[] data);

    /// <summary>The blob under <paramref name="slot"/>, or null when there is none.</summary>
    byte[]? Load(string slot);

    /// <summary>Blocks until every save has reached its storage.</summary>
    void Flush();
}

/// <summary>An archive that lives as long as the process: tests and runs without a save file.</summary>
public sealed class MemoryReplayArchive : IReplayArchive
{
    private readonly ConcurrentDictionary<string, byte[]> slots = new(StringComparer.Ordinal);

    public void Save(string slot, byte[] data) => slots[slot] = data;
    public byte[]? Load(string slot) => slots.TryGetValue(slot, out var d) ? d : null;
    public void Flush() { }
}

/// <summary>Rides kept in the save file itself, in a table of their own ("replays") beside the settings
/// table, which it never touches. Saves are written on a background thread in order; a failed save is logged
/// and the ride stays in memory for the rest of the run, so a replay asked for later still finds it.</summary>
public sealed class SqliteReplayArchive : IReplayArchive, IDisposable
{
    /// <summary>The table's name; the settings store accepts it as part of its file.</summary>
    public const string TableName = "replays";

    private readonly string connectionString;
    private readonly ILogSink log;
    private readonly MemoryReplayArchive pending = new();
    private readonly object gate = new();
    private Task writes = Task.CompletedTask;

    public SqliteReplayArchive(string path, ILogSink log)
    {
        this.log = log;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 5 }.ToString();
    }

    public void Save(string slot, byte[] data)
    {
        pending.Save(slot, data);
        lock (gate) writes = writes.ContinueWith(_ => Write(slot, data), TaskScheduler.Default);
    }

    public byte[]? Load(string slot)
    {
        if (pending.Load(slot) is { } inMemory) return inMemory;
        try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT data FROM " + TableName + " WHERE slot = $slot";
            cmd.Parameters.AddWithValue("$slot", slot);
            return cmd.ExecuteScalar() as byte[];
        }
        catch (SqliteException e)
        {
            log.Write(LogLevel.Warning, $"Replays could not be read from the save file: {e.Message}", null);
            return null;
        }
    }

    public void Flush()
    {
        Task t;
        lock (gate) t = writes;
        t.Wait();
    }

    public void Dispose() => Flush();

    private void Write(string slot, byte[] data)
    {
        try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO " + TableName + "(slot, data) VALUES($slot, $data) ON CONFLICT(slot) DO UPDATE SET data = excluded.data";
            cmd.Parameters.AddWithValue("$slot", slot);
            cmd.Parameters.AddWithValue("$data", data);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log.Write(LogLevel.Warning, $"The ride '{slot}' could not be saved ({e.Message}); it is kept for this run only.", null);
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS " + TableName + "(slot TEXT PRIMARY KEY NOT NULL, data BLOB NOT NULL)";
        cmd.ExecuteNonQuery();
        return c;
    }
}

/// <summary>The runtime's replay archive: in memory unless the host gives it one on the save file.</summary>
public sealed class Replays : IRuntimeSystem
{
    public IReplayArchive Archive { get; set; } = new MemoryReplayArchive();

    public static Replays Of(GameRuntime runtime) => runtime.GetSystem(static _ => new Replays());

    void IRuntimeSystem.Shutdown() => Archive.Flush();
}
