using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Curbline.Platform;

public sealed partial class SqliteSettingsStore
{
    private const string CreateTable =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)";

    private static readonly string[] Columns = ["key", "kind", "ival", "fval", "sval"];

    // The change log: every insert, update and delete of a row, by anyone, appends the key, so a reader can
    // fetch just the rows that changed instead of the whole table. Outside writers need to know nothing of it.
    internal const string ChangeTable = "prefs_changes";
    internal static readonly string[] ChangeTriggers = ["prefs_changed_insert", "prefs_changed_update", "prefs_changed_delete"];

    private const string InstallChangeLog =
        "CREATE TABLE IF NOT EXISTS prefs_changes(seq INTEGER PRIMARY KEY AUTOINCREMENT, key TEXT);" +
        "CREATE TRIGGER IF NOT EXISTS prefs_changed_insert AFTER INSERT ON prefs BEGIN " +
        "INSERT INTO prefs_changes(key) VALUES(NEW.key); END;" +
        "CREATE TRIGGER IF NOT EXISTS prefs_changed_update AFTER UPDATE ON prefs BEGIN " +
        "INSERT INTO prefs_changes(key) VALUES(NEW.key); " +
        "INSERT INTO prefs_changes(key) SELECT OLD.key WHERE OLD.key IS NOT NEW.key; END;" +
        "CREATE TRIGGER IF NOT EXISTS prefs_changed_delete AFTER DELETE ON prefs BEGIN " +
        "INSERT INTO prefs_changes(key) VALUES(OLD.key); END;";

    /// <summary>Why a file could not be used; <paramref name="Busy"/> when it is intact but cannot be written now.</summary>
    private sealed record OpenProblem(string Message, bool Busy);

    private void OpenOrRecover()
    {
        if (!CreateFolder()) return;

        var problem = TryOpen();
        if (problem is null) return;

        if (problem.Busy)
        {
            Write(LogLevel.Error, $"Settings store: '{FilePath}' is locked or read-only ({problem.Message}); it is left as it is and settings are kept in memory for this run only.");
            return;
        }
        if (!File.Exists(FilePath))
        {
            Write(LogLevel.Error, $"Settings store: cannot open '{FilePath}' ({problem.Message}); settings are kept in memory for this run only.");
            return;
        }

        string? moved;
        try
        {
            moved = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings store: '{FilePath}' is unusable ({problem.Message}) and could not be moved aside ({e.Message}); settings are kept in memory for this run only.");
            return;
        }
        MovedAsidePath = moved;
        Write(LogLevel.Error, $"Settings store: '{FilePath}' is unusable ({problem.Message}); moved it to '{moved}' and starting with empty settings.");

        var again = TryOpen();
        if (again is not null)
            Write(LogLevel.Error, $"Settings store: cannot create a new '{FilePath}' ({again.Message}); settings are kept in memory for this run only.");
    }

    /// <summary>The file was deleted while the game ran (found by the writer before a commit): closes the old
    /// connections, makes a new file at the same path and writes every current value into it, so nothing made
    /// after the deletion is lost at exit.</summary>
    private void RecreateDeletedFile()
    {
        Write(LogLevel.Warning, $"Settings store: '{FilePath}' was deleted while the game ran; made it again with every current value.");
        writer?.Stop();
        writer = null;
        reader?.Dispose();
        reader = null;
        // Closing the last connection normally removes these; a log left by another connection belongs to the
        // deleted file and would be replayed into the new one.
        try
        {
            File.Delete(FilePath + "-wal");
            File.Delete(FilePath + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings store: cannot remove the old log of '{FilePath}' ({e.Message}).");
        }

        var current = values.ToArray();
        handedKeys.Clear();
        var problem = CreateFolder() ? TryOpen() : null;
        if (problem is not null)
            Write(LogLevel.Error, $"Settings store: cannot make '{FilePath}' again ({problem.Message}); settings are kept in memory for this run only.");
        values.Clear();
        foreach (var kv in current)
        {
            values[kv.Key] = kv.Value;
            pending[kv.Key] = kv.Value;
        }
    }

    /// <summary>Makes the file's folder; false (logged) when it cannot be made.</summary>
    private bool CreateFolder()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Settings store: cannot create the folder of '{FilePath}' ({e.Message}); settings are kept in memory for this run only.");
            return false;
        }
        return true;
    }

    /// <summary>Opens the file, checks it and loads it; null on success. Leaves nothing open on failure.</summary>
    private OpenProblem? TryOpen()
    {
        SqliteConnection? writeConnection = null, readConnection = null;
        Reader? newReader = null;
        bool opened = false;
        try
        {
            string cs = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooled connections would keep the file open after Dispose and block moving it aside.
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString();

            writeConnection = new SqliteConnection(cs);
            writeConnection.Open();
            Execute(writeConnection, "PRAGMA busy_timeout = 5000");

            // Look before changing anything: a file moved aside keeps the bytes it was found with.
            string check = Scalar(writeConnection, "PRAGMA quick_check");
            if (check != "ok") return new OpenProblem("damaged: " + OneLine(check), false);
            string? schemaProblem = CheckSchema(writeConnection, out bool empty);
            if (schemaProblem is not null) return new OpenProblem(schemaProblem, false);

            string mode = Scalar(writeConnection, "PRAGMA journal_mode = WAL");
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Write(LogLevel.Warning, $"Settings store: '{FilePath}' cannot use write-ahead logging (journal mode {mode}).");
            Execute(writeConnection, "PRAGMA synchronous = NORMAL");
            if (empty) Execute(writeConnection, CreateTable);
            Execute(writeConnection, InstallChangeLog);

            long ownVersion = long.Parse(Scalar(writeConnection, "PRAGMA data_version"), CultureInfo.InvariantCulture);
            readConnection = new SqliteConnection(cs);
            readConnection.Open();
            // Wait a little for a busy file while opening; the per-frame checks afterwards never wait.
            Execute(readConnection, "PRAGMA busy_timeout = 5000");
            newReader = new Reader(readConnection);
            lastChangeSeq = newReader.LastChangeSeq();
            newReader.ReadAll(reloaded, this);
            foreach (var kv in reloaded) values[kv.Key] = kv.Value;
            reloaded.Clear();
            lastDataVersion = newReader.DataVersion();
            lastSchemaVersion = newReader.SchemaVersion();
            Execute(readConnection, "PRAGMA busy_timeout = 0");

            writer = new Writer(this, writeConnection, handedSeq);
            writerVersionSeen = ownVersion;
            reader = newReader;
            opened = true;
            return null;
        }
        catch (Exception e) when (e is SqliteException or SqliteRawException or IOException
                                      or UnauthorizedAccessException or InvalidOperationException)
        {
            int code = e switch
            {
                SqliteException s => s.SqliteErrorCode,
                SqliteRawException r => r.Code,
                _ => 0,
            };
            // Locked or read-only files are intact: they are left alone, never moved aside.
            return new OpenProblem(e.Message, code is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_READONLY);
        }
        finally
        {
            if (!opened)
            {
                newReader?.Dispose();
                readConnection?.Dispose();
                writeConnection?.Dispose();
                values.Clear();
                reloaded.Clear();
            }
        }
    }

    /// <summary>Names what is wrong with a file made by something else; null when the file is ours or empty.</summary>
    private static string? CheckSchema(SqliteConnection connection, out bool empty)
    {
        empty = false;
        var tables = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
            tables.Remove(ChangeTable);
        }
        if (!tables.Contains("prefs"))
        {
            // The saved rides' table is ours too: a file holding only rides is a save file without settings yet.
            if (tables.Any(t => t != SqliteReplayArchive.TableName)) return "it holds other tables (" + string.Join(", ", tables) + "), not settings";
            empty = true;
            return null;
        }

        var columns = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1) == 1;
        }
        foreach (var c in Columns)
        {
            if (!columns.ContainsKey(c)) return $"its settings table has no column '{c}'";
        }
        if (!columns["key"] || columns.Values.Count(pk => pk) != 1) return "its settings table is not keyed by 'key'";
        return null;
    }

    /// <summary>Renames the file (and its write-ahead log, which belongs to it) to a free
    /// "&lt;name&gt;.corrupt-&lt;time&gt;" name; returns that name.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(FilePath, target);
        // A log left beside a new empty file would be replayed into it.
        if (File.Exists(FilePath + "-wal")) File.Move(FilePath + "-wal", target + "-wal");
        if (File.Exists(FilePath + "-shm")) File.Delete(FilePath + "-shm");
        return target;
    }

    /// <summary>An integrity report folded into one short log line.</summary>
    private static string OneLine(string report)
    {
        var parts = report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => !p.StartsWith("***", StringComparison.Ordinal));
        string line = string.Join("; ", parts);
        return line.Length <= 200 ? line : line[..200] + "...";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
