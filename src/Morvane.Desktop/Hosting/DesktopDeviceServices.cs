using System.Diagnostics;
using System.Reflection;
using Raylib_cs;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Desktop;

/// <summary>The device as the desktop window sees it: its size, the system clipboard and browser.</summary>
internal sealed class DesktopDeviceServices : IDeviceServices
{
    private readonly int openingWidth;
    private readonly int openingHeight;
    private volatile bool windowOwned;

    /// <param name="openingWidth">The width the window is opened with, reported until <see cref="UseWindow"/>.</param>
    /// <param name="openingHeight">The height the window is opened with.</param>
    public DesktopDeviceServices(int openingWidth, int openingHeight)
    {
        this.openingWidth = openingWidth;
        this.openingHeight = openingHeight;
    }

    /// <summary>
    /// From now on the size is the window's own. Called on the window's thread once the scene is
    /// built: the scene is built on the thread pool while the window opens, and until then it sees
    /// the size the window is opened with, without calling into the window library off its thread.
    /// </summary>
    public void UseWindow() => windowOwned = true;

    public string DeviceUniqueIdentifier => DeviceIdentifier.GetOrCreate(StoredSettings.Store);

    /// <summary>
    /// Cuts build metadata off the informational version, so "1.4.0+abc" becomes "1.4.0".
    /// </summary>
    public string AppVersion { get; } =
        typeof(DesktopDeviceServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    public string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    public string Clipboard
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int ScreenWidth => windowOwned ? Raylib.GetScreenWidth() : openingWidth;

    public int ScreenHeight => windowOwned ? Raylib.GetScreenHeight() : openingHeight;

    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>
    /// Hands the address to the system's browser. The address comes from the allow-list and is
    /// passed as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Debug.LogWarning($"Not opening '{address}': only web addresses open in the browser");
            return false;
        }
        try
        {
            // On Windows the address itself is what gets started, which works only with
            // UseShellExecute. Elsewhere a launcher program receives it as a single ArgumentList
            // entry, so no quoting is needed.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false };
            using var process = Process.Start(start);
            // True means that a process was started, not that the page opened; disposing the
            // Process object does not end the browser.
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A launcher that is not installed ends up here, as Process.Start reports it with a
            // Win32Exception.
            Debug.LogWarning($"Cannot open '{address}': {e.Message}");
            return false;
        }
    }

    public void Vibrate()
    {
    }
}
