namespace Morvane;

/// <summary>
/// The two web pages the game sends a player to: its store (download) page, opened by the
/// update screens and the rating popup, and its community page, opened from home. Both are
/// stored settings with https defaults, so a build can point them elsewhere without code; they
/// are the only addresses the device is allowed to open. An address that is not https is
/// refused with an error, and that page is not opened.
/// </summary>
public static class WebAddresses
{
    public const string STORE_ADDRESS = "STORE_ADDRESS";
    public const string COMMUNITY_ADDRESS = "COMMUNITY_ADDRESS";

    public const string DefaultStore = "https://morvane.game/download";
    public const string DefaultCommunity = "https://community.morvane.game/";

    /// <summary>The store page, or "" when the setting holds no https address.</summary>
    public static string Store => Checked(STORE_ADDRESS, DefaultStore);

    /// <summary>The community page, or "" when the setting holds no https address.</summary>
    public static string Community => Checked(COMMUNITY_ADDRESS, DefaultCommunity);

    /// <summary>Puts the two pages (those that are valid) on the device's allowed addresses.</summary>
    public static void Allow() =>
        Device.SetAllowedUrls(new[] { Store, Community }.Where(address => address.Length > 0));

    private static string Checked(string key, string fallback)
    {
        var address = StoredSettings.GetString(key, fallback);
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
            return address;
        Debug.LogError($"The setting {key} must be an https address (is '{address}'); that page is not opened");
        return "";
    }
}
