namespace Morvane.Engine;

/// <summary>
/// A device without a window: records what the game asked of it (opened addresses, vibrations),
/// keeps the clipboard in memory and reports a screen size that tests may change.
/// </summary>
public sealed class HeadlessDeviceServices : IDeviceServices
{
    private readonly List<string> openedUrls = new();
    private string clipboard = "";
    private Rect? safeArea;

    public string DeviceUniqueIdentifier => DeviceIdentifier.GetOrCreate(StoredSettings.Store);

    public string AppVersion { get; set; } = "1.0.0";

    public string PlatformName { get; set; } = "Headless";

    /// <summary>Every address the game opened, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public int VibrateCount { get; private set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public string Clipboard
    {
        get => clipboard;
        set => clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The whole screen unless a test set a smaller area.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
        set => safeArea = value;
    }

    public bool OpenUrl(string address)
    {
        openedUrls.Add(address);
        return true;
    }

    public void Vibrate() => VibrateCount++;

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }
}
