namespace Morvane.Engine;

/// <summary>A store that keeps values in memory only: the stand-in before a host opens a real one.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue) => Read(key, defaultValue);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Dispose()
    {
    }

    private T Read<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(key, out var stored))
            return defaultValue;
        if (stored is T typed)
            return typed;
        Debug.LogWarning($"Setting '{key}' is stored as {SettingKinds.Name(stored)}, read as {SettingKinds.Name(defaultValue!)}; using the default");
        return defaultValue;
    }
}
