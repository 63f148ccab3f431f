using System.Globalization;

namespace Morvane.LoadTest;

/// <summary>
/// CPU time (user + system) used so far by a process and its children, from /proc (Linux only):
/// its own, its reaped children's, and its live children's, so PostgreSQL's backends count
/// with their postmaster. A figure that holds on a busy machine, where wall time does not.
/// </summary>
public static class ProcessCpu
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on every Linux we run on

    public static TimeSpan Of(int pid)
    {
        var total = Fields(pid) is { } own ? own[13] + own[14] + own[15] + own[16] : 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var child) || child == pid)
                continue;
            if (Fields(child) is { } fields && fields[3] == pid)
                total += fields[13] + fields[14];
        }
        return TimeSpan.FromSeconds(total / TicksPerSecond);
    }

    // The numeric fields of /proc/PID/stat, indexed as in proc(5) less one (the name, in parentheses, may hold spaces).
    private static long[]? Fields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var fields = new long[rest.Length + 2];
            for (var i = 1; i < rest.Length; i++)
                fields[i + 2] = long.TryParse(rest[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
            return fields;
        }
        catch (IOException)
        {
            return null; // gone meanwhile
        }
    }
}
