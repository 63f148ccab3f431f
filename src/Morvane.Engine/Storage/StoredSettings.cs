namespace Morvane.Engine;

/// <summary>
/// The game's stored key/value settings (the profile and the tunable numbers live here).
/// A host opens the store at start; until then an in-memory store stands in.
/// </summary>
public static class StoredSettings
{
    private static ISettingsStore store = new MemorySettingsStore();

    public static ISettingsStore Store => store;

    /// <summary>Makes <paramref name="next"/> the store every read and write goes to.</summary>
    public static void Use(ISettingsStore next) => store = next;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();
}
