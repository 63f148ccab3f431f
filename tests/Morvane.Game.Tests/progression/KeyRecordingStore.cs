namespace Morvane.Tests.Progression;

/// <summary>An in-memory settings store that also remembers, in order, every key written to it.</summary>
internal sealed class KeyRecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore inner = new();

    /// <summary>The keys written since the last <see cref="ForgetWrites"/>, each once, in the order first written.</summary>
    public List<string> Written { get; } = new();

    public void ForgetWrites() => Written.Clear();

    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        Note(key);
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Note(key);
        inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Note(key);
        inner.SetString(key, value);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Dispose() => inner.Dispose();

    private void Note(string key)
    {
        if (!Written.Contains(key))
            Written.Add(key);
    }
}
