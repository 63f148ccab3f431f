namespace Morvane.Engine;

/// <summary>
/// The installation's unique identifier: a GUID made on first use and kept in the stored
/// settings, so leaderboard documents and the tester list keep recognising this device.
/// </summary>
public static class DeviceIdentifier
{
    public const string Key = "DEVICE_UNIQUE_ID";

    /// <summary>The identifier kept in <paramref name="store"/>, made and stored first if there is none.</summary>
    public static string GetOrCreate(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var stored = store.GetString(Key, "");
        if (Guid.TryParseExact(stored, "D", out _))
            return stored;
        if (stored.Length > 0)
            Debug.LogWarning($"Stored device identifier '{stored}' is not a GUID; making a new one");
        var made = Guid.NewGuid().ToString("D");
        store.SetString(Key, made);
        return made;
    }
}
