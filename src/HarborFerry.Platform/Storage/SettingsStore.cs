namespace HarborFerry.Platform.Storage;

/// <summary>
/// Integers, floats and strings under case-sensitive keys. A read names its default; a key stored under
/// another type reads as the default. This in-memory form is what tests use when no file is given.
/// </summary>
public class SettingsStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>The stored value (an int, float or string) without a type filter; false when absent.</summary>
    public bool TryGetValue(string key, out object value) => Values.TryGetValue(key, out value!);

    public void SetInt(string key, int value) { Values[key] = value; Persist(); }
    public void SetFloat(string key, float value) { Values[key] = value; Persist(); }
    public void SetString(string key, string value) { Values[key] = value ?? ""; Persist(); }

    /// <summary>Makes the current values durable; the in-memory store keeps nothing.</summary>
    protected virtual void Persist() { }

    /// <summary>Every key with its value (for tests and the scenario runner).</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values, StringComparer.Ordinal);
}
