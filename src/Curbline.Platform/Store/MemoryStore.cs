/*
 * Keeps settings in one dictionary of kind-tagged values, so a write is readable at once and the
 * per-frame and flush calls have nothing to do.
 */
namespace Curbline.Platform;

/// <summary>An in-memory store (tests, and the fallback when no file can be used).</summary>
public sealed class MemoryStore : ISettingsStore
{
    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);

    /// <summary>
    /// The kind must match, nothing is converted: after SetFloat("x", 2f), GetInt("x", 7) gives 7
    /// though HasKey("x") is true.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.Float : fallback;

    /// <summary>
    /// A null stored by SetString also reads as the fallback.
    /// </summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.String ?? fallback : fallback;

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>
    /// Replaces the whole entry, kind included.
    /// </summary>
    public void SetInt(string key, int value) => values[key] = new StoreValue(StoreValueKind.Int, value, 0, null);
    public void SetFloat(string key, float value) => values[key] = new StoreValue(StoreValueKind.Float, 0, value, null);
    public void SetString(string key, string value) => values[key] = new StoreValue(StoreValueKind.String, 0, 0, value);

    /// <summary>
    /// Copied to an array, so later writes leave a snapshot unchanged.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() =>
        values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToArray();

    public void PollExternalChanges() { }
    public void EndFrame() { }
    public void Flush() { }
    public void Dispose() { }
}
