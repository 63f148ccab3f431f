using System.Diagnostics;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Arena;

/// <summary>
/// The arena's own figures, one log line a period: the tick's cost (p50, p99, the most), the CPU
/// its thread ran in it (the cost less the time it waited for its core), the bytes the tick
/// thread allocated in a tick, the players and the process's memory. Buffers are
/// made once; the line is written between ticks.
/// </summary>
public sealed class TickStats
{
    private readonly long[] costs;
    private readonly long[] allocations;
    private readonly Func<int> players;
    private readonly Func<(long poll, long step, long send)> parts;
    private readonly long[] steps;
    private readonly long[] sends;
    private readonly long[] cpus;
    private int count;

    private readonly Func<(long view, long socket, long gather, long cut)>? sendParts;
    private (long view, long socket, long gather, long cut) sendPartsAtStart;

    public TickStats(int ticksPerPeriod, Func<int> players, Func<(long poll, long step, long send)> parts, Func<(long view, long socket, long gather, long cut)>? sendParts = null)
    {
        this.sendParts = sendParts;
        costs = new long[ticksPerPeriod];
        allocations = new long[ticksPerPeriod];
        steps = new long[ticksPerPeriod];
        sends = new long[ticksPerPeriod];
        cpus = new long[ticksPerPeriod];
        this.players = players;
        this.parts = parts;
    }

    /// <summary>The last period's line, for tools that read it.</summary>
    public string? lastLine { get; private set; }

    public void Add(long cost, long allocated, long cpuNanoseconds = 0)
    {
        cpus[count] = cpuNanoseconds;
        costs[count] = cost;
        allocations[count] = allocated;
        var (_, step, send) = parts();
        steps[count] = step;
        sends[count] = send;
        if (++count < costs.Length)
            return;
        count = 0;
        Array.Sort(costs);
        Array.Sort(allocations);
        Array.Sort(steps);
        Array.Sort(sends);
        Array.Sort(cpus);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        var n = costs.Length;
        var (view, socket, gather, cut) = sendParts?.Invoke() ?? (0, 0, 0, 0);
        var share = view + socket - sendPartsAtStart.view - sendPartsAtStart.socket;
        var viewShare = share > 0 ? 100.0 * (view - sendPartsAtStart.view) / share : 0;
        var gatherShare = view > sendPartsAtStart.view ? 100.0 * (gather - sendPartsAtStart.gather) / (view - sendPartsAtStart.view) : 0;
        var cuts = cut - sendPartsAtStart.cut;
        sendPartsAtStart = (view, socket, gather, cut);
        var process = Process.GetCurrentProcess();
        lastLine = $"Arena ticks: {n} ticks, cost p50 {Ms(costs[n / 2]):F3} ms, p99 {Ms(costs[n * 99 / 100]):F3} ms, most {Ms(costs[n - 1]):F3} ms, its thread's CPU p50 {cpus[n / 2] / 1e6:F3} ms, p99 {cpus[n * 99 / 100] / 1e6:F3} ms " +
            $"(match step p50 {Ms(steps[n / 2]):F3}, p99 {Ms(steps[n * 99 / 100]):F3}; sends p50 {Ms(sends[n / 2]):F3}, p99 {Ms(sends[n * 99 / 100]):F3}, {viewShare:F0} % of them making snapshots ({gatherShare:F0} % of that finding what is in view), the rest in the socket; {cuts} snapshots cut to fit); " +
            $"allocated p50 {allocations[n / 2]} B, p99 {allocations[n * 99 / 100]} B a tick; players {players()}; " +
            $"working set {process.WorkingSet64 / (1024 * 1024)} MB, managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB";
        Debug.Log(lastLine);
    }
}
