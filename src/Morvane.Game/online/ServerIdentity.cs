namespace Morvane;

/// <summary>
/// Who this device is to the game's server: the identifier it registered and the secret token
/// the server issued for it (null until registered). Kept in the profile's stored settings; the
/// token never goes to the log.
/// </summary>
public sealed record ServerIdentity(string deviceId, string? token)
{
    public const string DeviceIdKey = "ONLINE_SERVER_DEVICE_ID";
    public const string TokenKey = "ONLINE_SERVER_TOKEN";

    /// <summary>
    /// The identifier this device goes by online: the device's own, unless the server made it
    /// take a new one (its first was registered already, for example after the token was lost).
    /// </summary>
    public static string StoredDeviceId
    {
        get
        {
            var stored = StoredSettings.GetString(DeviceIdKey, "");
            return stored.Length > 0 ? stored : Device.uniqueIdentifier;
        }
    }

    public static ServerIdentity Load()
    {
        var token = StoredSettings.GetString(TokenKey, "");
        return new ServerIdentity(StoredDeviceId, token.Length > 0 ? token : null);
    }

    /// <summary>Stores the identity (main thread: the stored settings are written there).</summary>
    public void Save()
    {
        if (deviceId != Device.uniqueIdentifier || StoredSettings.HasKey(DeviceIdKey))
            StoredSettings.SetString(DeviceIdKey, deviceId);
        if (token != null)
            StoredSettings.SetString(TokenKey, token);
        else
            StoredSettings.DeleteKey(TokenKey);
    }

    /// <summary>The token stays out of every text made of this record.</summary>
    public override string ToString() => $"ServerIdentity {{ deviceId = {deviceId}, token = {(token == null ? "none" : "held")} }}";
}
