using System.Text;
using SQLitePCL;

namespace Curbline.Platform;

/// <summary>The saved settings store on an SQLite file, shared with other processes (the ad presenter).
///
/// Reads come from memory. The writes of a frame are handed at <see cref="EndFrame"/> to a writer thread that
/// commits them as one transaction (WAL mode), so the frame never waits on the disk and a kill loses at most
/// the frame in flight. <see cref="PollExternalChanges"/> asks SQLite's data version whether any other
/// connection committed and only then reads what changed: triggers in the file log the key of every row
/// anyone inserts, updates or deletes (<c>prefs_changes</c>), so a commit by the ad presenter costs the rows it
/// wrote, not the whole table. When the log cannot be trusted (its triggers were dropped, the schema changed,
/// another store on the file pruned it) the table is read in full once.
///
/// Keys and texts are at most <see cref="MaxStringLength"/> bytes: a longer one is refused on write and read
/// back cut, each with a warning, so a hostile file cannot make the game hold gigabytes.
///
/// The file holds one table, <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)</c>,
/// kind 0 = int (ival), 1 = float (fval; ival keeps its exact bits), 2 = string (sval). An outside writer may
/// leave kind NULL; then the first non-NULL value column decides, e.g.
/// <c>INSERT OR REPLACE INTO prefs(key, ival) VALUES('DoubleScoreApproved', 1)</c>.
///
/// All members are for the main thread only.</summary>
public sealed partial class SqliteSettingsStore : ISettingsStore
{
    internal const int KindInt = 0, KindFloat = 1, KindString = 2;

    /// <summary>The longest key or text value the store keeps, in bytes of UTF-8 (64 KiB).</summary>
    public const int MaxStringLength = 64 * 1024;

    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreValue> pending = new(StringComparer.Ordinal);

    // Key -> sequence number of the newest handed batch that carries it. A key whose batch is not yet
    // committed keeps its local value when the table is reloaded.
    private readonly Dictionary<string, long> handedKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreValue> reloaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreValue?> changed = new(StringComparer.Ordinal);
    private readonly List<string> scratchKeys = new();
    private readonly HashSet<string> warnedRows = new(StringComparer.Ordinal);
    private readonly ILogSink? log;

    private Reader? reader;
    private Writer? writer;
    private long handedSeq;
    private long prunedThrough;
    private long lastDataVersion;
    private long lastSchemaVersion;
    private long lastChangeSeq;
    private long writerVersionSeen;
    private bool pollFailing;
    private bool disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>. A file that cannot be used is
    /// moved aside and the store starts empty; when no file can be used at all, values live in memory for
    /// this run. Problems go to <paramref name="log"/> (the engine log when null); nothing is thrown.</summary>
    public SqliteSettingsStore(string path, ILogSink? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.log = log;
        FilePath = System.IO.Path.GetFullPath(path);
        OpenOrRecover();
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values are kept in memory for this run only.</summary>
    public bool IsPersistent => writer is not null;

    /// <summary>Where the unusable file found at start was moved to, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.String ?? fallback : fallback;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new StoreValue(StoreValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new StoreValue(StoreValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (TooLong(value))
        {
            Write(LogLevel.Warning, $"Settings store: refused a text of {Encoding.UTF8.GetByteCount(value)} bytes for key '{Shorten(key)}': the limit is {MaxStringLength}; the key keeps its value.");
            return;
        }
        Set(key, new StoreValue(StoreValueKind.String, 0, 0, value));
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TooLong(key))
        {
            Write(LogLevel.Warning, $"Settings store: refused a key of {Encoding.UTF8.GetByteCount(key)} bytes ('{Shorten(key)}'): the limit is {MaxStringLength}.");
            return;
        }
        values[key] = value;
        pending[key] = value;
    }

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() =>
        values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToArray();

    /// <summary>Hands this frame's writes to the writer thread; returns at once.</summary>
    public void EndFrame()
    {
        if (writer is { FileGone: true } && !disposed) RecreateDeletedFile();
        if (pending.Count == 0) return;
        if (writer is null || disposed)
        {
            pending.Clear();
            return;
        }
        var items = new KeyValuePair<string, StoreValue>[pending.Count];
        int i = 0;
        long seq = ++handedSeq;
        foreach (var kv in pending)
        {
            items[i++] = kv;
            handedKeys[kv.Key] = seq;
        }
        pending.Clear();
        writer.Enqueue(new Batch(seq, items));
    }

    /// <summary>Blocks until every batch handed so far has been committed (or has failed, which is logged).
    /// Writes not yet handed by <see cref="EndFrame"/> are handed first.</summary>
    public void Flush()
    {
        EndFrame();
        writer?.WaitFor(handedSeq);
        if (writer is not { FileGone: true }) return;
        EndFrame();
        writer?.WaitFor(handedSeq);
    }

    /// <summary>Takes in what other connections committed, cheaply when nothing changed. Keys with writes
    /// of this process that are not yet committed keep their local values.</summary>
    public void PollExternalChanges()
    {
        if (reader is null || disposed) return;
        long version;
        try
        {
            version = reader.DataVersion();
            if (version == lastDataVersion) return;

            // Our own commits change the reader's version too. The writer's connection does not count its
            // own commits, so when its version has not moved either, nobody else wrote: nothing to read, and
            // every change logged so far is ours. The log's end is read before the writer's version, so an
            // outside commit in between is never skipped.
            long logEnd = reader.TracksChanges ? reader.LastChangeSeq() : 0;
            bool knowWriter = false;
            long writerVersion = 0;
            if (writer is not null && writer.TryReadVersionWhileIdle(out writerVersion))
            {
                knowWriter = true;
                if (writerVersion == writerVersionSeen)
                {
                    lastDataVersion = version;
                    if (reader.TracksChanges) PassChanges(logEnd);
                    return;
                }
            }

            long committed = writer?.CommittedSeq ?? long.MaxValue;
            PruneHanded(committed);
            long schemaVersion = reader.SchemaVersion();
            if (schemaVersion != lastSchemaVersion)
            {
                reader.PrepareChangeLog();
                lastSchemaVersion = schemaVersion;
                // A log whose triggers were dropped (the table made again by hand) is put back by the writer.
                if (!reader.TracksChanges) writer?.RequestChangeLog();
                ReloadAll(committed);
            }
            else if (!reader.TracksChanges || !ReadChanges(committed))
            {
                ReloadAll(committed);
            }
            lastDataVersion = version;
            if (knowWriter) writerVersionSeen = writerVersion;
            if (pollFailing) Write(LogLevel.Info, $"Settings store: reading '{FilePath}' works again.");
            pollFailing = false;
        }
        catch (SqliteRawException e)
        {
            // Busy or damaged for a moment: keep the values in memory and look again next frame.
            if (!pollFailing) Write(LogLevel.Warning, $"Settings store: could not read changes from '{FilePath}': {e.Message}");
            pollFailing = true;
        }
    }

    private void PruneHanded(long committed)
    {
        if (committed <= prunedThrough || handedKeys.Count == 0) return;
        scratchKeys.Clear();
        foreach (var kv in handedKeys)
        {
            if (kv.Value <= committed) scratchKeys.Add(kv.Key);
        }
        foreach (var k in scratchKeys) handedKeys.Remove(k);
        prunedThrough = committed;
    }

    /// <summary>Reads the whole table (after a schema change, or without a usable change log).</summary>
    private void ReloadAll(long committed)
    {
        long logEnd = reader!.TracksChanges ? reader.LastChangeSeq() : 0;
        reader.ReadAll(reloaded, this);
        ApplyReload(committed);
        PassChanges(logEnd);
    }

    /// <summary>Takes in the rows changed since the last read; false when the log has a hole.</summary>
    private bool ReadChanges(long committed)
    {
        long last = reader!.ReadChanges(lastChangeSeq, changed, this);
        if (last < 0) return false;
        foreach (var kv in changed)
        {
            if (HasLocalWrite(kv.Key, committed)) continue;
            if (kv.Value is { } v) values[kv.Key] = v;
            else values.Remove(kv.Key);
        }
        changed.Clear();
        PassChanges(last);
        return true;
    }

    /// <summary>Every change up to <paramref name="seq"/> is in memory; the writer may prune the log up to there.</summary>
    private void PassChanges(long seq)
    {
        if (seq <= lastChangeSeq) return;
        lastChangeSeq = seq;
        writer?.ChangesSeenThrough(seq);
    }

    private bool HasLocalWrite(string key, long committed) =>
        pending.ContainsKey(key) || (handedKeys.TryGetValue(key, out long seq) && seq > committed);

    private void ApplyReload(long committed)
    {
        foreach (var kv in reloaded)
        {
            if (!HasLocalWrite(kv.Key, committed)) values[kv.Key] = kv.Value;
        }
        scratchKeys.Clear();
        foreach (var kv in values)
        {
            if (!reloaded.ContainsKey(kv.Key) && !HasLocalWrite(kv.Key, committed)) scratchKeys.Add(kv.Key);
        }
        foreach (var k in scratchKeys) values.Remove(k);
        reloaded.Clear();
    }

    /// <summary>Flushes, stops the writer and closes the file. Values stay readable from memory.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        writer?.Stop();
        writer = null;
        reader?.Dispose();
        reader = null;
    }

    internal void Write(LogLevel level, string message)
    {
        if (log is not null)
        {
            log.Write(level, message, null);
            return;
        }
        switch (level)
        {
            case LogLevel.Error: Platform.Log.Error(message); break;
            case LogLevel.Warning: Platform.Log.Warning(message); break;
            default: Platform.Log.Info(message); break;
        }
    }

    /// <summary>Warns about one bad row once per run, not on every reload.</summary>
    // Three bytes of UTF-8 at most per UTF-16 unit: only a long text needs counting.
    private static bool TooLong(string text) => text.Length * 3 > MaxStringLength && Encoding.UTF8.GetByteCount(text) > MaxStringLength;

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";

    internal void WarnRow(string key, string problem) =>
        WarnOnce(key + "\n" + problem, $"Settings store: ignoring key '{key}' in '{FilePath}': {problem}.");

    internal void WarnOnce(string id, string message)
    {
        if (warnedRows.Add(id)) Write(LogLevel.Warning, message);
    }

    internal readonly record struct Batch(long Seq, KeyValuePair<string, StoreValue>[] Items);

    /// <summary>An error code from the raw SQLite calls of the read path.</summary>
    internal sealed class SqliteRawException(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;

        public bool IsBusy => Code is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
    }
}
