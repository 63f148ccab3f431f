using System.Diagnostics;

namespace Morvane.Desktop.Tests.Window;

/// <summary>Waiting for what the window shows, however slow the machine: no fixed pauses.</summary>
internal static class WindowWait
{
    /// <summary>Looks again and again until <paramref name="shown"/> holds; false if it never did within <paramref name="limit"/>.</summary>
    public static bool Until(Func<bool> shown, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!shown())
        {
            if (clock.Elapsed > limit)
                return false;
            // A look is a screenshot: give the game the processor between two.
            Thread.Sleep(100);
        }
        return true;
    }
}
