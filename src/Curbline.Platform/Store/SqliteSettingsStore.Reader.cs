using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Curbline.Platform;

public sealed partial class SqliteSettingsStore
{
    /// <summary>The main thread's connection. It talks to SQLite through prepared raw statements: the
    /// per-frame version check then allocates nothing, and a busy file answers at once instead of waiting.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection connection;
        private readonly sqlite3 db;
        private readonly sqlite3_stmt version;
        private readonly sqlite3_stmt select;

        public Reader(SqliteConnection connection)
        {
            this.connection = connection;
            db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
            version = Prepare("PRAGMA data_version");
            try
            {
                select = Prepare("SELECT key, kind, ival, fval, sval FROM prefs");
            }
            catch
            {
                version.Dispose();
                throw;
            }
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
        public long DataVersion()
        {
            try
            {
                int rc = raw.sqlite3_step(version);
                if (rc != raw.SQLITE_ROW) throw Fail(rc);
                return raw.sqlite3_column_int64(version, 0);
            }
            finally
            {
                raw.sqlite3_reset(version);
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
                    if (raw.sqlite3_column_type(select, 0) == raw.SQLITE_NULL) continue;
                    string key = Text(0);
                    if (Decode(key, owner, out var value)) into[key] = value;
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

        private string Text(int column) => raw.sqlite3_column_text(select, column).utf8_to_string() ?? "";

        private bool Decode(string key, SqliteSettingsStore owner, out StoreValue value)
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
                    if (stringType is raw.SQLITE_NULL or raw.SQLITE_BLOB)
                    {
                        owner.WarnRow(key, "its value is not text");
                        return false;
                    }
                    value = new StoreValue(StoreValueKind.String, 0, 0, Text(4));
                    return true;
                }
            }
        }

        public void Dispose()
        {
            select.Dispose();
            version.Dispose();
            connection.Dispose();
        }
    }
}
