using System.Globalization;

namespace Curbline.Platform;

public enum StoreValueKind { Int, Float, String }

public readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string? String)
{
    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        StoreValueKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}

/// <summary>The saved settings store: string-keyed ints, floats and strings; absent ints read 0.</summary>
public interface ISettingsStore : IDisposable
{
    /// <summary>The stored int, or <paramref name="fallback"/> when absent or not an int.</summary>
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Every key and value, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot();

    /// <summary>Called at the start of every frame: take in values other processes committed.</summary>
    void PollExternalChanges();

    /// <summary>Called at the end of every frame: hand this frame's writes over for committing.</summary>
    void EndFrame();

    /// <summary>Blocks until everything handed over is committed.</summary>
    void Flush();
}
