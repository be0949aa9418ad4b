using System.Text;

namespace Curbline.Platform;

/// <summary>Helpers for the executable around the settings store.</summary>
public static class StoreTool
{
    /// <summary>Opens the store file at <paramref name="path"/>, or the default one when null. Never throws for
    /// an unusable file or folder: the store logs it and keeps the settings in memory (see
    /// <see cref="SqliteSettingsStore"/>). Pass the runtime's log sink so that those lines reach the log file.</summary>
    public static SqliteSettingsStore Open(string? path = null, ILogSink? log = null) =>
        // The store creates the folder itself and copes when it cannot.
        new(path ?? Path.Combine(StorePaths.DataDirectory(), StorePaths.DefaultFileName), log);

    /// <summary>Every key as a "key=value" line (each ending in a newline), sorted by key (ordinal); empty for an
    /// empty store. Line breaks and backslashes inside keys and values are escaped so each key stays one line.</summary>
    public static string Dump(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var sb = new StringBuilder();
        foreach (var kv in store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            Escape(sb, kv.Key);
            sb.Append('=');
            Escape(sb, kv.Value.ToString());
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Escape(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
    }
}
