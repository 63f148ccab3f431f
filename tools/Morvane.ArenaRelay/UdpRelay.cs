/*
 * Forwards UDP datagrams both ways between clients and an arena, adding delay, loss and
 * reordering. One thread receives on the front socket and one on each client's upstream socket;
 * each passes its data to Schedule, which drops it or queues it with a due time. A single sender
 * thread takes the earliest entry and sends it when due. The queue and the random source are
 * shared under gate, which the sender also waits on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Morvane.ArenaRelay;

/// <summary>
/// Relays datagrams between clients and one arena, shaping each way (<see cref="LinkShape"/>).
/// Each client gets its own upstream socket, so the arena sees one address per client as it
/// would without the relay. Datagrams wait in one schedule ordered by their send time; a sender
/// thread sends each when due. The schedule is bounded: past it, datagrams are dropped and counted.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private const int MostWaiting = 100_000;

    private readonly Socket front;
    private readonly IPEndPoint arena;
    /// <summary>
    /// Volatile because Reshape may replace it while receiver threads read it. A LinkShape has
    /// init-only properties, so a reader sees the old shape or the new one, never a mixture.
    /// </summary>
    private volatile LinkShape up;
    private volatile LinkShape down;
    /// <summary>
    /// Entries stay until Dispose, so a client keeps the same upstream port for the relay's whole
    /// life.
    /// </summary>
    private readonly ConcurrentDictionary<IPEndPoint, Socket> upstreams = new();
    private readonly PriorityQueue<(Socket via, IPEndPoint to, byte[] data), long> schedule = new();
    private readonly object gate = new();
    private readonly Random random;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread sender;
    private readonly List<Thread> receivers = new();

    public UdpRelay(IPEndPoint listen, IPEndPoint arena, LinkShape up, LinkShape down, int seed = 1)
    {
        if (!RelayTarget.IsAllowed(arena.Address) || !RelayTarget.IsAllowed(listen.Address))
            throw new ArgumentException($"The relay works on loopback or private namespace addresses only, not {arena.Address}");
        this.arena = arena;
        this.up = up;
        this.down = down;
        random = new Random(seed);
        front = Bound(listen);
        sender = new Thread(SendDue) { IsBackground = true, Name = "Relay sender" };
        sender.Start();
        // Only this receiving thread calls UpstreamOf, so two sockets cannot be created for one
        // client at the same time.
        StartReceiving(front, from => Schedule(UpstreamOf(from), this.arena, toArena: true));
    }

    public IPEndPoint EndPoint => (IPEndPoint)front.LocalEndPoint!;

    public long forwarded => Interlocked.Read(ref forwardedCount);

    public long dropped => Interlocked.Read(ref droppedCount);

    public long heldBack => Interlocked.Read(ref heldBackCount);

    private long forwardedCount;
    private long droppedCount;
    private long heldBackCount;

    /// <summary>Shapes the datagrams that arrive from now on anew (a link that slows or recovers mid-run).</summary>
    public void Reshape(LinkShape toArena, LinkShape fromArena)
    {
        up = toArena;
        down = fromArena;
    }

    public void Dispose()
    {
        // Cancelling comes first, so that a receiver woken by its closing socket sees the flag and
        // returns instead of trying again. The pulse wakes a waiting sender, and the joins come
        // last.
        stop.Cancel();
        lock (gate)
            Monitor.PulseAll(gate);
        front.Close();
        foreach (var socket in upstreams.Values)
            socket.Close();
        sender.Join();
        foreach (var thread in receivers)
            thread.Join();
    }

    private static Socket Bound(IPEndPoint at)
    {
        var socket = new Socket(at.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(at);
        return socket;
    }

    private Socket UpstreamOf(IPEndPoint client) => upstreams.GetOrAdd(client, c =>
    {
        var socket = Bound(new IPEndPoint(((IPEndPoint)front.LocalEndPoint!).Address, 0));
        // Whatever comes back on this socket goes out through front, so the client gets answers
        // from the address it sent to.
        StartReceiving(socket, _ => Schedule(front, c, toArena: false));
        return socket;
    });

    /// <summary>Reads datagrams on <paramref name="socket"/> and hands each to the route chosen for its sender.</summary>
    private void StartReceiving(Socket socket, Func<IPEndPoint, Action<byte[]>> routeOf)
    {
        var thread = new Thread(() =>
        {
            var buffer = new byte[65536];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (!stop.IsCancellationRequested)
            {
                int n;
                try { n = socket.ReceiveFrom(buffer, ref from); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { if (stop.IsCancellationRequested) return; continue; }
                // Copied because the buffer is reused by the next receive while this datagram may
                // still wait in the schedule.
                routeOf((IPEndPoint)from)(buffer.AsSpan(0, n).ToArray());
            }
        }) { IsBackground = true, Name = "Relay receiver" };
        lock (receivers)
            receivers.Add(thread);
        thread.Start();
    }

    private Action<byte[]> Schedule(Socket via, IPEndPoint to, bool toArena) => data =>
    {
        var shape = toArena ? up : down;
        lock (gate)
        {
            // NextDouble lies in 0 to just under 1, so a loss of 0 never drops by chance and a
            // loss of 1 always does.
            if (random.NextDouble() < shape.loss || schedule.Count >= MostWaiting)
            {
                droppedCount++;
                return;
            }
            // With 50 ± 10 ms, a draw of 0.75 gives 50 + 0.5 * 10 = 55 ms; if the datagram is also
            // held back, 60 ms are added and it waits 115 ms.
            var delay = shape.delayMs + (random.NextDouble() * 2 - 1) * shape.jitterMs;
            if (random.NextDouble() < shape.reorder)
            {
                delay += shape.delayMs + shape.jitterMs;
                heldBackCount++;
            }
            // Due times are in Stopwatch ticks. Jitter larger than the delay could make the sum
            // negative, so it is limited to 0, which means due at once.
            var due = clock.ElapsedTicks + (long)(Math.Max(0, delay) * Stopwatch.Frequency / 1000);
            schedule.Enqueue((via, to, data), due);
            // The new datagram may be due before the one the sender is waiting for, so the sender
            // must look again.
            Monitor.Pulse(gate);
        }
    };

    private void SendDue()
    {
        while (!stop.IsCancellationRequested)
        {
            (Socket via, IPEndPoint to, byte[] data) next;
            lock (gate)
            {
                if (!schedule.TryPeek(out _, out var due))
                {
                    Monitor.Wait(gate, 100);
                    continue;
                }
                var wait = due - clock.ElapsedTicks;
                if (wait > 0)
                {
                    // Converts Stopwatch ticks to TimeSpan ticks of 100 ns: at a frequency of
                    // 1,000,000,000, a wait of 2,500,000 becomes 25,000, or 2.5 ms. The loop then
                    // peeks again, since an earlier datagram may have come in.
                    Monitor.Wait(gate, TimeSpan.FromTicks(Math.Max(1, wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
                    continue;
                }
                next = schedule.Dequeue();
            }
            // Sending happens outside the lock so that receivers can go on scheduling; a failed
            // send counts as dropped.
            try
            {
                next.via.SendTo(next.data, next.to);
                Interlocked.Increment(ref forwardedCount);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Interlocked.Increment(ref droppedCount);
            }
        }
    }
}
