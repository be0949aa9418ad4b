using Curbline.Platform;
using Microsoft.Data.Sqlite;

namespace Curbline.Platform.Tests.Store;

/// <summary>A temporary folder for store files, a captured log, and a plain connection standing in for another
/// process (the ad presenter, the sqlite3 client).</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder() => Dir = Directory.CreateTempSubdirectory("curbline-store-").FullName;

    public string Dir { get; }
    public CapturingLogSink Log { get; } = new();
    public string DbPath => File("settings.db");

    public string File(string name) => Path.Combine(Dir, name);

    public SqliteSettingsStore Open(string? path = null) => new(path ?? DbPath, Log);

    /// <summary>Writes the values and waits until they are committed.</summary>
    public static void Commit(ISettingsStore store)
    {
        store.EndFrame();
        store.Flush();
    }

    public SqliteConnection Connect(string? path = null)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path ?? DbPath,
            Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Connect();
        return Execute(c, sql, args);
    }

    public static int Execute(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>The keys on disk as another connection sees them.</summary>
    public List<string> KeysOnDisk()
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        return keys;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
