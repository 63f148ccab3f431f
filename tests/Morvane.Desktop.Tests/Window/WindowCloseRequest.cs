using System.Globalization;
using System.Runtime.InteropServices;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// message of the WM_PROTOCOLS kind, sent to the window on this test's own display.
/// </summary>
internal static unsafe class WindowCloseRequest
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Send(string windowId)
    {
        var window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("cannot open the X display");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window,
            // message_type, format, then five longs of data.
            var xevent = stackalloc byte[EventSize];
            new Span<byte>(xevent, EventSize).Clear();
            *(int*)xevent = ClientMessage;
            *(IntPtr*)(xevent + 24) = display;
            *(nuint*)(xevent + 32) = window;
            *(nuint*)(xevent + 40) = protocols;
            *(int*)(xevent + 48) = 32;
            *(nuint*)(xevent + 56) = delete;
            if (XSendEvent(display, window, false, 0, xevent) == 0)
                throw new InvalidOperationException("the close request could not be sent");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, byte* xevent);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);
}
