namespace Morvane.Engine;

/// <summary>
/// What the game needs from the device it runs on. The desktop host implements it on the real
/// window and operating system; <see cref="HeadlessDeviceServices"/> fakes it for tests and tools.
/// The game reaches it through <see cref="Device"/>, which also guards which addresses may open.
/// </summary>
public interface IDeviceServices
{
    /// <summary>A stable identifier of this installation (see <see cref="DeviceIdentifier"/>).</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The application's version text, e.g. "1.4.2".</summary>
    string AppVersion { get; }

    /// <summary>The platform's name, e.g. "Linux", "Windows", "Headless".</summary>
    string PlatformName { get; }

    /// <summary>Opens a web address in the system's browser; false when that failed.</summary>
    bool OpenUrl(string address);

    /// <summary>The system clipboard's text.</summary>
    string Clipboard { get; set; }

    /// <summary>One short vibration; nothing on devices that cannot vibrate.</summary>
    void Vibrate();

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>
    /// The part of the screen not covered by cut-outs or system bars, in pixels with the origin
    /// at the bottom-left and y upward (UI insets are measured from the bottom), unlike the
    /// pointer position of <see cref="Input"/>.
    /// </summary>
    Rect SafeArea { get; }
}
