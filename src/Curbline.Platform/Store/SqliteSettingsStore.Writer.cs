using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Curbline.Platform;

public sealed partial class SqliteSettingsStore
{
    /// <summary>Commits handed batches on its own thread. Batches that piled up while a commit ran go
    /// together in the next transaction; a batch is never split. A failed commit keeps its values and is
    /// retried with the next batch (or after a second), so a passing disk hiccup loses nothing.</summary>
    private sealed class Writer
    {
        private const int RetryMilliseconds = 1000;

        // The change log is pruned once the reader has taken in this many more changes.
        private const long PruneEvery = 1024;
        private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(30);

        private readonly SqliteSettingsStore owner;
        private readonly SqliteConnection connection;
        private readonly SqliteCommand upsert;
        private readonly SqliteParameter key, kind, ival, fval, sval;
        private readonly SqliteCommand prune;
        private readonly SqliteParameter pruneThrough;
        private readonly sqlite3_stmt version;
        private readonly Thread thread;
        private readonly object gate = new();
        private readonly Queue<Batch> queue = new();
        private readonly List<Batch> taken = new();
        private readonly Dictionary<string, StoreValue> work = new(StringComparer.Ordinal); // writer thread only
        private long committedSeq;
        private long seenChanges, prunedChanges;
        private volatile bool installChangeLog;
        private volatile bool fileGone;
        private long doneSeq;
        private int carried;
        private bool busy, retryRequested, stopping, failing;

        /// <param name="startSeq">Batches up to this number went to an earlier writer: they count as done.</param>
        public Writer(SqliteSettingsStore owner, SqliteConnection connection, long startSeq)
        {
            this.owner = owner;
            committedSeq = doneSeq = startSeq;
            this.connection = connection;
            upsert = connection.CreateCommand();
            upsert.CommandText =
                "INSERT INTO prefs(key, kind, ival, fval, sval) VALUES($key, $kind, $ival, $fval, $sval) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, " +
                "fval = excluded.fval, sval = excluded.sval";
            key = upsert.Parameters.Add("$key", SqliteType.Text);
            kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            ival = upsert.Parameters.Add("$ival", SqliteType.Integer);
            fval = upsert.Parameters.Add("$fval", SqliteType.Real);
            sval = upsert.Parameters.Add("$sval", SqliteType.Text);
            prune = connection.CreateCommand();
            prune.CommandText = $"DELETE FROM {ChangeTable} WHERE seq <= $seq";
            pruneThrough = prune.Parameters.Add("$seq", SqliteType.Integer);
            if (raw.sqlite3_prepare_v2(connection.Handle, "PRAGMA data_version", out version) != raw.SQLITE_OK)
            {
                version?.Dispose();
                upsert.Dispose();
                prune.Dispose();
                throw new SqliteRawException(raw.sqlite3_errcode(connection.Handle), "Cannot prepare the version check.");
            }
            thread = new Thread(Run) { IsBackground = true, Name = "Settings store writer" };
            thread.Start();
        }

        /// <summary>The reader has taken in every change up to <paramref name="seq"/>: older log rows may go.</summary>
        public void ChangesSeenThrough(long seq) => Interlocked.Exchange(ref seenChanges, seq);

        /// <summary>Puts the change log's triggers back with the next commit.</summary>
        public void RequestChangeLog() => installChangeLog = true;

        /// <summary>The file was deleted under the open connections: commits would go nowhere, so none is made.</summary>
        public bool FileGone => fileGone;

        /// <summary>Every batch up to this sequence number is committed.</summary>
        public long CommittedSeq => Interlocked.Read(ref committedSeq);

        public void Enqueue(Batch batch)
        {
            lock (gate)
            {
                queue.Enqueue(batch);
                Monitor.PulseAll(gate);
            }
        }

        /// <summary>The data version of the writer's own connection, which changes only when another connection
        /// commits. Read on the caller's thread, and only while no commit runs (the gate keeps the next one from
        /// starting), so the connection is never used by two threads at once.</summary>
        public bool TryReadVersionWhileIdle(out long value)
        {
            value = 0;
            lock (gate)
            {
                if (busy || stopping) return false;
                try
                {
                    if (raw.sqlite3_step(version) != raw.SQLITE_ROW) return false;
                    value = raw.sqlite3_column_int64(version, 0);
                    return true;
                }
                finally
                {
                    raw.sqlite3_reset(version);
                }
            }
        }

        /// <summary>Waits until every batch up to <paramref name="seq"/> has been tried; values of an earlier
        /// failed commit are tried once more first.</summary>
        public void WaitFor(long seq)
        {
            var until = DateTime.UtcNow + FlushLimit;
            lock (gate)
            {
                if (carried > 0 && !stopping)
                {
                    retryRequested = true;
                    Monitor.PulseAll(gate);
                }
                while ((doneSeq < seq || busy || retryRequested) && thread.IsAlive)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        owner.Write(LogLevel.Error, $"Settings store: saving to '{owner.FilePath}' did not finish within {FlushLimit.TotalSeconds} s.");
                        return;
                    }
                    Monitor.Wait(gate, left);
                }
            }
        }

        public void Stop()
        {
            lock (gate)
            {
                stopping = true;
                Monitor.PulseAll(gate);
            }
            if (!thread.Join(TimeSpan.FromSeconds(10)))
                owner.Write(LogLevel.Error, $"Settings store: the writer of '{owner.FilePath}' did not stop.");
        }

        private void Run()
        {
            while (true)
            {
                long through;
                lock (gate)
                {
                    while (queue.Count == 0 && !retryRequested && !stopping)
                    {
                        bool woken = Monitor.Wait(gate, carried > 0 ? RetryMilliseconds : Timeout.Infinite);
                        if (!woken && carried > 0) retryRequested = true;
                    }
                    if (queue.Count == 0 && !retryRequested) break;
                    through = doneSeq;
                    while (queue.Count > 0)
                    {
                        var b = queue.Dequeue();
                        taken.Add(b);
                        through = b.Seq;
                    }
                    retryRequested = false;
                    busy = true;
                }

                foreach (var b in taken)
                {
                    foreach (var kv in b.Items) work[kv.Key] = kv.Value;
                }
                taken.Clear();
                bool ok = Commit();

                lock (gate)
                {
                    if (ok)
                    {
                        work.Clear();
                        Interlocked.Exchange(ref committedSeq, through);
                    }
                    carried = work.Count;
                    doneSeq = through;
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }

            // Values held back from a deleted file are written again into the new one by the store.
            if (work.Count > 0 && !fileGone)
                owner.Write(LogLevel.Error, $"Settings store: {work.Count} value(s) could not be saved to '{owner.FilePath}' before closing.");
            lock (gate) busy = true; // no version check on a closing connection
            version.Dispose();
            upsert.Dispose();
            prune.Dispose();
            connection.Dispose();
        }

        private bool Commit()
        {
            // An open connection keeps writing to a deleted file without complaint; the values would be gone at exit.
            if (!File.Exists(owner.FilePath))
            {
                fileGone = true;
                return false;
            }
            try
            {
                using (var tx = connection.BeginTransaction())
                {
                    upsert.Transaction = tx;
                    prune.Transaction = tx;
                    foreach (var kv in work)
                    {
                        Bind(kv.Key, kv.Value);
                        upsert.ExecuteNonQuery();
                    }
                    bool installed = MaintainChangeLog(tx);
                    tx.Commit();
                    if (installed) installChangeLog = false;
                }
                if (failing) owner.Write(LogLevel.Info, $"Settings store: saving to '{owner.FilePath}' works again.");
                failing = false;
                return true;
            }
            catch (Exception e)
            {
                // Never let a disk problem reach the game: the values stay in memory and are retried.
                if (!failing)
                    owner.Write(LogLevel.Error, $"Settings store: could not save to '{owner.FilePath}' ({e.Message}); the values are kept and saving is retried.");
                failing = true;
                return false;
            }
            finally
            {
                upsert.Transaction = null;
                prune.Transaction = null;
            }
        }

        /// <summary>Inside the commit, so the reader counts it as ours: puts back dropped triggers, and drops
        /// the log rows the reader has taken in (another store on the file then sees a hole and reads in full).</summary>
        private bool MaintainChangeLog(SqliteTransaction tx)
        {
            bool installed = false;
            // A failing statement undoes only itself: the values of the commit still go in.
            try
            {
                if (installChangeLog)
                {
                    using var install = connection.CreateCommand();
                    install.Transaction = tx;
                    install.CommandText = InstallChangeLog;
                    install.ExecuteNonQuery();
                    installed = true;
                }
                long seen = Interlocked.Read(ref seenChanges);
                if (seen - prunedChanges >= PruneEvery)
                {
                    pruneThrough.Value = seen;
                    prune.ExecuteNonQuery();
                    prunedChanges = seen;
                }
            }
            catch (SqliteException)
            {
                // The table is not usable yet; its rows are read in full meanwhile.
            }
            return installed;
        }

        private void Bind(string k, StoreValue v)
        {
            key.Value = k;
            switch (v.Kind)
            {
                case StoreValueKind.Int:
                    kind.Value = KindInt;
                    ival.Value = v.Int;
                    fval.Value = DBNull.Value;
                    sval.Value = DBNull.Value;
                    break;
                case StoreValueKind.Float:
                    kind.Value = KindFloat;
                    ival.Value = BitConverter.SingleToInt32Bits(v.Float);
                    fval.Value = float.IsNaN(v.Float) ? DBNull.Value : (double)v.Float;
                    sval.Value = DBNull.Value;
                    break;
                default:
                    kind.Value = KindString;
                    ival.Value = DBNull.Value;
                    fval.Value = DBNull.Value;
                    sval.Value = v.String ?? "";
                    break;
            }
        }
    }
}
