namespace Morvane.Engine;

/// <summary>
/// A durable key/value store of ints, floats and strings. Every write is durable when the call
/// returns. Reading a key stored with another kind yields the default (with a warning).
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}
