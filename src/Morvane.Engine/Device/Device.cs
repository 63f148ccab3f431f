namespace Morvane.Engine;

/// <summary>
/// The game's door to the device: identifier, version, platform, web addresses, clipboard,
/// vibration and screen. The host installs its services with <see cref="Use"/>; until then a
/// headless stand-in answers. Only addresses on the allow-list are ever opened.
/// </summary>
public static class Device
{
    private static IDeviceServices current = new HeadlessDeviceServices();
    private static HashSet<string> allowedUrls = new(StringComparer.Ordinal);

    static Device()
    {
        EngineReset.Register(Reset);
    }

    public static IDeviceServices services => current;

    public static string uniqueIdentifier => current.DeviceUniqueIdentifier;

    public static string appVersion => current.AppVersion;

    public static string platform => current.PlatformName;

    public static string clipboard
    {
        get => current.Clipboard;
        set => current.Clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int screenWidth => current.ScreenWidth;

    public static int screenHeight => current.ScreenHeight;

    public static Rect safeArea => current.SafeArea;

    public static void Use(IDeviceServices next) => current = next ?? throw new ArgumentNullException(nameof(next));

    /// <summary>
    /// Replaces the addresses <see cref="OpenUrl"/> may open (the store page, the community page).
    /// Each must be an absolute address; they are matched exactly.
    /// </summary>
    public static void SetAllowedUrls(IEnumerable<string> addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        var next = new HashSet<string>(StringComparer.Ordinal);
        foreach (var address in addresses)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out _))
                throw new ArgumentException($"'{address}' is not an absolute web address", nameof(addresses));
            next.Add(address);
        }
        allowedUrls = next;
    }

    public static bool IsUrlAllowed(string address) => address != null && allowedUrls.Contains(address);

    /// <summary>Opens <paramref name="address"/> if it is on the allow-list; false (with a warning) otherwise.</summary>
    public static bool OpenUrl(string address)
    {
        if (!IsUrlAllowed(address))
        {
            Debug.LogWarning($"Not opening '{address}': it is not one of the allowed addresses");
            return false;
        }
        return current.OpenUrl(address);
    }

    public static void Vibrate() => current.Vibrate();

    private static void Reset()
    {
        current = new HeadlessDeviceServices();
        allowedUrls = new HashSet<string>(StringComparer.Ordinal);
    }
}
