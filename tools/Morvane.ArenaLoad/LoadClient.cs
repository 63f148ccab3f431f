using System.Net;

namespace Morvane.ArenaLoad;

/// <summary>
/// One simulated player over as many matches as the run lasts: each match joins with a fresh
/// ticket, takes one revive in two when offered, and joins again once its result arrived.
/// Bytes, deaths, results and snapshot arrivals are summed over all its matches.
/// </summary>
public sealed class LoadClient : IDisposable
{
    private readonly Func<string, byte[]> ticketFor;
    private readonly IPEndPoint arena;
    private readonly Random random;
    private long bytesUp;
    private long bytesDown;
    private long packetsUp;
    private long packetsDown;
    private double rejoinAt;
    private double lastArrival = -1;

    public LoadClient(string device, IDriver driver, IPEndPoint arena, Func<string, byte[]> ticketFor, int seed)
    {
        this.device = device;
        this.driver = driver;
        this.arena = arena;
        this.ticketFor = ticketFor;
        random = new Random(seed);
    }

    public string device { get; }

    public IDriver driver { get; }

    public ArenaClient? client { get; private set; }

    public ClientPicture picture { get; private set; } = new();

    public int deaths { get; private set; }

    public int results { get; private set; }

    /// <summary>Results the arena said it posts (the score above the posting minimum).</summary>
    public int postedResults { get; private set; }

    public int joins { get; private set; }

    public readonly List<double> intervals = new();

    public long BytesUp => bytesUp + (client?.bytesSent ?? 0);

    public long BytesDown => bytesDown + (client?.bytesReceived ?? 0);

    public long PacketsUp => packetsUp + (client?.statistics.PacketsSent ?? 0);

    public long PacketsDown => packetsDown + (client?.statistics.PacketsReceived ?? 0);

    public void Join(double now)
    {
        Retire();
        picture = new ClientPicture();
        client = new ArenaClient();
        client.snapshotArrived = (frame, _) =>
        {
            var arrival = now0 + client!.clockSeconds;
            if (lastArrival >= 0)
                intervals.Add(arrival - lastArrival);
            lastArrival = arrival;
            picture.Observe(frame, arrival);
        };
        now0 = now;
        client.died = notice =>
        {
            deaths++;
            ReviveChoice.Answer(client, notice, random);
        };
        client.finished = result =>
        {
            results++;
            if (result.posted)
                postedResults++;
        };
        client.Connect(arena, ticketFor(device));
        joins++;
    }

    private double now0;

    /// <summary>Polls and, on an input round, sends the driver's input; joins again after a result or a lost connection.</summary>
    public void Step(double now, bool inputRound)
    {
        if (client == null)
            return;
        client.Poll();
        var over = client.result != null || client.state is ArenaClientState.Refused or ArenaClientState.Disconnected;
        if (over)
        {
            if (rejoinAt == 0)
                rejoinAt = now + 0.5;
            else if (now >= rejoinAt)
            {
                rejoinAt = 0;
                Join(now);
            }
            return;
        }
        if (inputRound && client.state == ArenaClientState.Playing)
        {
            var (direction, sprint) = driver.Decide(picture, now);
            client.SendInput(direction, sprint);
        }
    }

    public void Dispose() => Retire();

    private void Retire()
    {
        if (client == null)
            return;
        bytesUp += client.bytesSent;
        bytesDown += client.bytesReceived;
        packetsUp += client.statistics.PacketsSent;
        packetsDown += client.statistics.PacketsReceived;
        client.Dispose();
        client = null;
        lastArrival = -1;
    }
}
