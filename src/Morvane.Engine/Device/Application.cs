namespace Morvane.Engine;

/// <summary>
/// The running application as the game sees it: whether the host loop runs, the frame rate it
/// asks for, and the moments it is sent to the background, loses focus or quits. Hosts report
/// those moments through their <see cref="HostControl"/>; repeated reports of the same state are
/// dropped, so listeners see only changes.
/// </summary>
public static class Application
{
    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public static readonly EngineEvent<bool> pauseChanged = new();

    /// <summary>True when the app's window gains focus, false when it loses it.</summary>
    public static readonly EngineEvent<bool> focusChanged = new();

    /// <summary>Raised once, just before the host shuts down.</summary>
    public static readonly EngineEvent quitting = new();

    private static bool hasQuit;

    static Application()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>Whether a host is running frames.</summary>
    public static bool isPlaying { get; private set; }

    public static bool isPaused { get; private set; }

    /// <summary>Whether the game asked to close; the host ends its loop at the end of the frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the host to close the app after this frame (the player chose to quit).</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Asked when the player closes the window. Returning false keeps it open: the game asks its
    /// own question first and closes through <see cref="Quit"/> once it is answered. Null closes at once.
    /// </summary>
    public static Func<bool>? wantsToQuit { get; set; }

    internal static bool AllowClose() => wantsToQuit?.Invoke() ?? true;

    public static bool isFocused { get; private set; } = true;

    /// <summary>The frame rate the game asks the host for; 0 or less leaves the host's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string version => Device.appVersion;

    public static string platform => Device.platform;

    internal static void SetPlaying(bool playing) => isPlaying = playing;

    internal static void RaisePause(bool paused)
    {
        if (paused == isPaused)
            return;
        isPaused = paused;
        pauseChanged.Invoke(paused);
    }

    internal static void RaiseFocus(bool focused)
    {
        if (focused == isFocused)
            return;
        isFocused = focused;
        focusChanged.Invoke(focused);
    }

    internal static void RaiseQuitting()
    {
        if (hasQuit)
            return;
        hasQuit = true;
        quitting.Invoke();
        isPlaying = false;
    }

    private static void Reset()
    {
        pauseChanged.RemoveAllListeners();
        focusChanged.RemoveAllListeners();
        quitting.RemoveAllListeners();
        isPlaying = false;
        isPaused = false;
        isFocused = true;
        targetFrameRate = -1;
        hasQuit = false;
        quitRequested = false;
        wantsToQuit = null;
    }
}
