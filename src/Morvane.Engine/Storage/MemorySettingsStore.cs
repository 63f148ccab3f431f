namespace Morvane.Engine;

/// <summary>A store that keeps values in memory only: the stand-in before a host opens a real one.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // Values are kept unboxed: games write counters mid-match (a revive, a kill), and a boxed
    // int per write would be garbage on every one.
    private readonly Dictionary<string, StoredValue> values = new();

    public int GetInt(string key, int defaultValue) =>
        TryRead(key, StoredKind.Int, defaultValue, out var stored) ? stored.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryRead(key, StoredKind.Float, defaultValue, out var stored) ? stored.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryRead(key, StoredKind.String, defaultValue, out var stored) ? stored.Text! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => values[key] = new StoredValue(StoredKind.Int, value, 0, null);

    public void SetFloat(string key, float value) => values[key] = new StoredValue(StoredKind.Float, 0, value, null);

    public void SetString(string key, string value) => values[key] = new StoredValue(StoredKind.String, 0, 0, value);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Dispose()
    {
    }

    /// <summary>The stored value when it is of <paramref name="kind"/>; a warning when the key holds another kind.</summary>
    private bool TryRead<T>(string key, StoredKind kind, T defaultValue, out StoredValue stored)
    {
        if (!values.TryGetValue(key, out stored))
            return false;
        if (stored.Kind == kind)
            return true;
        Debug.LogWarning($"Setting '{key}' is stored as {SettingKinds.Name(stored.Boxed)}, read as {SettingKinds.Name(defaultValue!)}; using the default");
        return false;
    }

    private enum StoredKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
    {
        public object Boxed => Kind switch
        {
            StoredKind.Int => Int,
            StoredKind.Float => Float,
            _ => Text!,
        };
    }
}
