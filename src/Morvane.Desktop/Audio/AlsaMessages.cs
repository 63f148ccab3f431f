using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Desktop;

/// <summary>
/// Keeps the Linux sound library from printing its own diagnostics while raylib probes for a
/// device: on a machine without a sound card it writes dozens of lines, where the game owes the
/// player one warning.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
            return;
        silenced = true;
        // Loaded here and never freed: raylib's later load of the same library shares this handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The library's handler takes a format and variadic arguments; ignoring them all is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
