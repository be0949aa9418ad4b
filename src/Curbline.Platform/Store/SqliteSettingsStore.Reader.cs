using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Curbline.Platform;

public sealed partial class SqliteSettingsStore
{
    /// <summary>The main thread's connection. It talks to SQLite through prepared raw statements: the
    /// per-frame version check then allocates nothing, and a busy file answers at once instead of waiting.
    /// Values come back at most <see cref="MaxStringLength"/> characters long, so a huge row never reaches memory.</summary>
    private sealed class Reader : IDisposable
    {
        // The columns both reads return: 0 key (NULL when too long), 1 kind, 2 ival, 3 fval, 4 sval (NULL when
        // too long), 5 the start of a key that is too long, 6 whether sval is text that is too long, 7 rowid.
        // octet_length looks at a value's size without loading it, so nothing huge is ever read whole.
        private static readonly string Limit = MaxStringLength.ToString(System.Globalization.CultureInfo.InvariantCulture);
        private static string Columns(string key, string row) =>
            $"CASE WHEN octet_length({key}) <= {Limit} THEN {key} END, {row}kind, {row}ival, {row}fval, " +
            $"CASE WHEN octet_length({row}sval) <= {Limit} THEN {row}sval END, " +
            $"CASE WHEN octet_length({key}) > {Limit} THEN substr({key}, 1, 40) END, " +
            $"typeof({row}sval) = 'text' AND octet_length({row}sval) > {Limit}, {row}rowid";

        private readonly SqliteConnection connection;
        private readonly sqlite3 db;
        private readonly sqlite3_stmt version;
        private readonly sqlite3_stmt schema;
        private readonly sqlite3_stmt select;
        private sqlite3_stmt? lastSeq;
        private sqlite3_stmt? changes;

        public Reader(SqliteConnection connection)
        {
            this.connection = connection;
            db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
            var made = new List<sqlite3_stmt>();
            try
            {
                made.Add(version = Prepare("PRAGMA data_version"));
                made.Add(schema = Prepare("PRAGMA schema_version"));
                made.Add(select = Prepare($"SELECT {Columns("key", "")} FROM prefs"));
            }
            catch
            {
                foreach (var stmt in made) stmt.Dispose();
                throw;
            }
            PrepareChangeLog();
        }

        /// <summary>True while the file keeps its change log (its triggers can be dropped from outside).</summary>
        public bool TracksChanges => changes is not null;

        /// <summary>Looks again for the change log after the schema changed; without it every change is a full reload.</summary>
        public void PrepareChangeLog()
        {
            lastSeq?.Dispose();
            changes?.Dispose();
            lastSeq = changes = null;
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'prefs' AND name IN ($a, $b, $c)";
                cmd.Parameters.AddWithValue("$a", ChangeTriggers[0]);
                cmd.Parameters.AddWithValue("$b", ChangeTriggers[1]);
                cmd.Parameters.AddWithValue("$c", ChangeTriggers[2]);
                if (Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != ChangeTriggers.Length) return;
            }
            catch (SqliteException)
            {
                return; // busy for a moment: full reloads until the next schema change looks again
            }
            if (raw.sqlite3_prepare_v2(db, $"SELECT seq FROM sqlite_sequence WHERE name = '{ChangeTable}'", out var seqStmt) != raw.SQLITE_OK)
            {
                seqStmt?.Dispose();
                return;
            }
            if (raw.sqlite3_prepare_v2(db,
                    $"SELECT {Columns("c.key", "p.")}, c.seq, p.key IS NULL " +
                    $"FROM {ChangeTable} c LEFT JOIN prefs p ON p.key = c.key WHERE c.seq > ?1 ORDER BY c.seq", out var changeStmt) != raw.SQLITE_OK)
            {
                changeStmt?.Dispose();
                seqStmt.Dispose();
                return;
            }
            lastSeq = seqStmt;
            changes = changeStmt;
        }

        private sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
            if (rc != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                throw Fail(rc);
            }
            return stmt;
        }

        private SqliteRawException Fail(int rc) =>
            new(rc, raw.sqlite3_errstr(rc).utf8_to_string() + ": " + raw.sqlite3_errmsg(db).utf8_to_string());

        /// <summary>Changes whenever another connection (of this process or another) commits.</summary>
        public long DataVersion() => Scalar(version);

        /// <summary>Changes whenever a table or trigger is made, changed or dropped.</summary>
        public long SchemaVersion() => Scalar(schema);

        /// <summary>The newest change number handed out (0 before the first, or without a change log).</summary>
        public long LastChangeSeq() => lastSeq is null ? 0 : Scalar(lastSeq, noRow: 0);

        private long Scalar(sqlite3_stmt stmt, long? noRow = null)
        {
            try
            {
                int rc = raw.sqlite3_step(stmt);
                if (rc == raw.SQLITE_DONE && noRow is { } none) return none;
                if (rc != raw.SQLITE_ROW) throw Fail(rc);
                return raw.sqlite3_column_int64(stmt, 0);
            }
            finally
            {
                raw.sqlite3_reset(stmt);
            }
        }

        /// <summary>Reads every usable row into <paramref name="into"/>; bad rows are skipped with a warning.</summary>
        public void ReadAll(Dictionary<string, StoreValue> into, SqliteSettingsStore owner)
        {
            into.Clear();
            try
            {
                int rc;
                while ((rc = raw.sqlite3_step(select)) == raw.SQLITE_ROW)
                {
                    if (Key(select, owner) is { } key && Decode(select, key, owner, out var value)) into[key] = value;
                }
                if (rc != raw.SQLITE_DONE)
                {
                    into.Clear();
                    throw Fail(rc);
                }
            }
            finally
            {
                raw.sqlite3_reset(select);
            }
        }

        /// <summary>Reads the rows changed after change <paramref name="after"/> into <paramref name="into"/>
        /// (null: the row is gone or unusable); returns the last change number read, or -1 when the log has a
        /// hole (pruned by another store on the file), which calls for a full reload.</summary>
        public long ReadChanges(long after, Dictionary<string, StoreValue?> into, SqliteSettingsStore owner)
        {
            into.Clear();
            var stmt = changes ?? throw new InvalidOperationException("The file keeps no change log.");
            long expected = after + 1;
            try
            {
                raw.sqlite3_bind_int64(stmt, 1, after);
                int rc;
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                {
                    if (raw.sqlite3_column_int64(stmt, 8) != expected) return -1;
                    expected++;
                    if (Key(stmt, owner) is not { } key) continue;
                    bool gone = raw.sqlite3_column_int64(stmt, 9) != 0;
                    into[key] = !gone && Decode(stmt, key, owner, out var value) ? value : null;
                }
                if (rc != raw.SQLITE_DONE) throw Fail(rc);
                return expected - 1;
            }
            finally
            {
                raw.sqlite3_reset(stmt);
            }
        }

        private static string Text(sqlite3_stmt stmt, int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";

        /// <summary>The row's key; null when it has none, or (with a warning) when it is too long to be one of ours.</summary>
        private static string? Key(sqlite3_stmt stmt, SqliteSettingsStore owner)
        {
            if (raw.sqlite3_column_type(stmt, 5) != raw.SQLITE_NULL)
            {
                owner.WarnRow(Text(stmt, 5) + "...", $"the key is longer than {MaxStringLength} bytes");
                return null;
            }
            return raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL ? null : Text(stmt, 0);
        }

        /// <summary>The first <see cref="MaxStringLength"/> bytes of a text too long to keep, read in place
        /// and cut back to a whole character.</summary>
        private string TextStart(long rowid)
        {
            if (raw.sqlite3_blob_open(db, "main", "prefs", "sval", rowid, 0, out var blob) != raw.SQLITE_OK)
            {
                blob?.Dispose();
                return "";
            }
            using (blob)
            {
                var bytes = new byte[MaxStringLength + 1];
                if (raw.sqlite3_blob_read(blob, bytes, 0) != raw.SQLITE_OK) return "";
                int end = MaxStringLength;
                while (end > 0 && (bytes[end] & 0xC0) == 0x80) end--; // byte `end` must start a character
                return System.Text.Encoding.UTF8.GetString(bytes, 0, end);
            }
        }

        private bool Decode(sqlite3_stmt select, string key, SqliteSettingsStore owner, out StoreValue value)
        {
            value = default;
            int kindType = raw.sqlite3_column_type(select, 1);
            int intType = raw.sqlite3_column_type(select, 2);
            int floatType = raw.sqlite3_column_type(select, 3);
            int stringType = raw.sqlite3_column_type(select, 4);

            long kind;
            if (kindType == raw.SQLITE_NULL)
            {
                // Written by hand: the first value column that is set says what it is.
                kind = intType != raw.SQLITE_NULL ? KindInt
                    : floatType != raw.SQLITE_NULL ? KindFloat
                    : stringType != raw.SQLITE_NULL ? KindString
                    : -1;
                if (kind < 0)
                {
                    owner.WarnRow(key, "it has no value");
                    return false;
                }
            }
            else if (kindType != raw.SQLITE_INTEGER
                     || (kind = raw.sqlite3_column_int64(select, 1)) is not (KindInt or KindFloat or KindString))
            {
                owner.WarnRow(key, "its kind is not 0 (int), 1 (float) or 2 (string)");
                return false;
            }

            switch (kind)
            {
                case KindInt:
                {
                    if (intType == raw.SQLITE_INTEGER)
                    {
                        long v = raw.sqlite3_column_int64(select, 2);
                        if (v is >= int.MinValue and <= int.MaxValue)
                        {
                            value = new StoreValue(StoreValueKind.Int, (int)v, 0, null);
                            return true;
                        }
                    }
                    else if (intType == raw.SQLITE_FLOAT)
                    {
                        double d = raw.sqlite3_column_double(select, 2);
                        if (d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
                        {
                            value = new StoreValue(StoreValueKind.Int, (int)d, 0, null);
                            return true;
                        }
                    }
                    owner.WarnRow(key, "its value is not a 32-bit integer");
                    return false;
                }
                case KindFloat:
                {
                    // fval is what people read and may edit; ival keeps the exact bits (sign of zero, NaN)
                    // and is used only while it still agrees with fval.
                    bool hasBits = false;
                    float fromBits = 0;
                    if (intType == raw.SQLITE_INTEGER)
                    {
                        long bits = raw.sqlite3_column_int64(select, 2);
                        if (bits is >= int.MinValue and <= int.MaxValue)
                        {
                            hasBits = true;
                            fromBits = BitConverter.Int32BitsToSingle((int)bits);
                        }
                    }
                    float f;
                    if (floatType is raw.SQLITE_FLOAT or raw.SQLITE_INTEGER)
                    {
                        double d = raw.sqlite3_column_double(select, 3);
                        f = (float)d;
                        if (float.IsInfinity(f) && !double.IsInfinity(d))
                        {
                            owner.WarnRow(key, "its value is out of the float range");
                            return false;
                        }
                        if (hasBits && fromBits == f) f = fromBits;
                    }
                    else if (floatType == raw.SQLITE_NULL && hasBits && float.IsNaN(fromBits))
                    {
                        f = fromBits; // SQLite keeps NaN as NULL
                    }
                    else
                    {
                        owner.WarnRow(key, "its value is not a number");
                        return false;
                    }
                    value = new StoreValue(StoreValueKind.Float, 0, f, null);
                    return true;
                }
                default:
                {
                    if (raw.sqlite3_column_int64(select, 6) != 0)
                    {
                        owner.WarnOnce(key, $"Settings store: the text of key '{key}' in '{owner.FilePath}' is longer than {MaxStringLength} bytes; it reads cut to that length.");
                        value = new StoreValue(StoreValueKind.String, 0, 0, TextStart(raw.sqlite3_column_int64(select, 7)));
                        return true;
                    }
                    if (stringType is raw.SQLITE_NULL or raw.SQLITE_BLOB)
                    {
                        owner.WarnRow(key, "its value is not text");
                        return false;
                    }
                    value = new StoreValue(StoreValueKind.String, 0, 0, Text(select, 4));
                    return true;
                }
            }
        }

        public void Dispose()
        {
            changes?.Dispose();
            lastSeq?.Dispose();
            schema.Dispose();
            select.Dispose();
            version.Dispose();
            connection.Dispose();
        }
    }
}
