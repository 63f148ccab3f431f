using System.Diagnostics;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Arena;

/// <summary>
/// Runs an arena on its own thread at the fixed tick, paced by the wall clock: each tick is due
/// 1/50 s after the last; a tick that finds itself more than a few behind (the machine paused the
/// process) starts the schedule again from now rather than racing to catch up. With a tick phase
/// set, ticks fall at that offset into each period of the machine's clock (see <see cref="ArenaSettings.tickPhaseMilliseconds"/>). The match, the
/// socket and every game object belong to that thread only.
/// </summary>
public sealed class ArenaRunner : IDisposable
{
    private const int MostTicksBehind = 5;

    private readonly ArenaSettings settings;
    private readonly Thread thread;
    private readonly ManualResetEventSlim ready = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentActions work = new();
    private Exception? failure;

    public ArenaRunner(ArenaSettings settings)
    {
        this.settings = settings;
        thread = new Thread(Run) { Name = "Arena tick", IsBackground = true };
    }

    public ArenaServer server { get; private set; } = null!;

    public ResultPoster? poster { get; private set; }

    /// <summary>Ticks that began later than one tick after their time.</summary>
    public long lateTicks { get; private set; }

    /// <summary>
    /// Each tick's cost in stopwatch ticks, the bytes the tick thread allocated in it and the CPU
    /// time it ran in nanoseconds (less than the cost by the time it waited for its core).
    /// </summary>
    public Action<long, long, long>? tickCost;

    /// <summary>
    /// While set, the match stands still (no ticks; the network's work still goes on each period, so
    /// what was sent is delivered and resent): tools compare what was sent with what arrived at a
    /// moment nothing changes.
    /// </summary>
    public volatile bool held;

    /// <summary>After each tick, on the tick thread (tools read the match's truth here).</summary>
    public Action<ArenaServer>? ticked;

    /// <summary>Starts the thread and waits until the arena listens (or failed to start).</summary>
    public void Start()
    {
        thread.Start();
        ready.Wait();
        if (failure != null)
            throw new InvalidOperationException("The arena failed to start", failure);
    }

    /// <summary>Runs <paramref name="action"/> on the tick thread between two ticks (tests look at the match this way).</summary>
    public Task<T> OnTickThread<T>(Func<ArenaServer, T> action) => work.Add(() => action(server));

    public void Dispose()
    {
        stop.Cancel();
        if (thread.IsAlive)
            thread.Join();
        ready.Dispose();
        stop.Dispose();
    }

    private void Run()
    {
        try
        {
            if (settings.server != null)
                poster = new ResultPoster(settings.server, settings.credential!);
            var match = new ArenaMatch(settings);
            server = new ArenaServer(settings, match);
            if (poster != null)
                match.resultPosted = result => poster.Post(result);
        }
        catch (Exception e)
        {
            failure = e;
            ready.Set();
            return;
        }
        Debug.Log($"Arena {settings.arenaId} listens on {settings.bind}:{server.port} at {ArenaProtocol.TickRate} ticks a second (protocol {ArenaProtocol.Version})");
        ready.Set();
        try
        {
            Loop();
        }
        finally
        {
            server.Dispose();
            server.arena.Dispose();
            poster?.DisposeAsync().AsTask().Wait();
        }
    }

    private void Loop()
    {
        var period = Stopwatch.Frequency / ArenaProtocol.TickRate;
        var due = Slot(Stopwatch.GetTimestamp(), period);
        while (!stop.IsCancellationRequested)
        {
            var began = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadCpu.Nanoseconds();
            if (began - due > period)
                lateTicks++;
            if (began - due > MostTicksBehind * period)
                due = Slot(began, period);
            try
            {
                if (!held)
                    server.Tick();
                else
                    server.Service();
            }
            catch (Exception e)
            {
                // The arena goes on for the others; the fault is counted and its first one written out.
                if (server.faults["tick failures"] == 0)
                    Debug.LogError($"Arena tick failed: {e}");
                server.faults.Count("tick failures");
            }
            var cost = Stopwatch.GetTimestamp() - began;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            tickCost?.Invoke(cost, allocated, ThreadCpu.Nanoseconds() - cpuBefore);
            ticked?.Invoke(server);
            work.RunAll();
            due += period;
            var wait = due - Stopwatch.GetTimestamp();
            // Whole milliseconds, rounded up: a wait cut short would start the tick before its time.
            if (wait > 0)
                stop.Token.WaitHandle.WaitOne((int)Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency));
        }
    }

    /// <summary>
    /// The first tick's time from <paramref name="now"/>: at once, or with a tick phase set, the next
    /// moment that lies that many milliseconds into a period of the machine's monotonic clock. Arenas
    /// sharing a core, given phases apart, take turns instead of landing on each other's ticks.
    /// </summary>
    private long Slot(long now, long period) =>
        settings.tickPhaseMilliseconds is { } phase ? NextAt(now, period, phase * Stopwatch.Frequency / 1000) : now;

    /// <summary>The first moment at or after <paramref name="now"/> that lies <paramref name="offset"/> into a period.</summary>
    internal static long NextAt(long now, long period, long offset)
    {
        var periods = (now - offset + period - 1) / period;
        return periods * period + offset;
    }
}
