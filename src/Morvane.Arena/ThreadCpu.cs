using System.Runtime.InteropServices;

namespace Morvane.Arena;

/// <summary>
/// The CPU time the calling thread has run, in nanoseconds (Linux's per-thread clock; 0 elsewhere).
/// Beside a tick's wall time it tells the tick's own work from the time it waited for its core.
/// </summary>
public static class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static long Nanoseconds()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var time) != 0)
            return 0;
        return time.seconds * 1_000_000_000 + time.nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out Timespec time);
}
