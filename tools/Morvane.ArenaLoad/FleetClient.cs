namespace Morvane.ArenaLoad;

/// <summary>
/// One player of a fleet run: asks the matchmaker for a place, plays that match (one revive in
/// two), and asks again once its result arrived or the connection was lost (then avoiding the
/// arena it lost, as the game does); a refused join waits the Retry-After. The network library runs without threads of its own: <see cref="Step"/>
/// does everything on the caller's thread, so one thread drives hundreds of these.
/// </summary>
public sealed class FleetClient : IDisposable
{
    private const double RejoinSeconds = 0.5;

    private readonly JoinService service;
    private readonly string token;
    private readonly Random random;
    private Task<JoinAnswer>? asking;
    private double askAt;
    private ArenaClient? client;
    private long bytesUp, bytesDown;
    private string? avoid;
    private double? lostAt;

    public FleetClient(string device, string token, IDriver driver, JoinService service, int seed, bool keepTracks)
    {
        this.device = device;
        this.token = token;
        this.driver = driver;
        this.service = service;
        random = new Random(seed);
        picture = new ClientPicture { keepTracks = keepTracks };
    }

    public string device { get; }

    public IDriver driver { get; }

    public ClientPicture picture { get; private set; }

    /// <summary>The arena of the match being played, null between matches.</summary>
    public string? arena { get; private set; }

    public bool playing => client?.state == ArenaClientState.Playing;

    public int joins { get; private set; }

    public int refusedJoins { get; private set; }

    public int arenaRefusals { get; private set; }

    public int lostConnections { get; private set; }

    public int deaths { get; private set; }

    public int results { get; private set; }

    public long snapshots { get; private set; }

    /// <summary>When (UTC) each connection was found lost, to set beside the moment of a fault.</summary>
    public List<DateTime> lostWhen { get; } = [];

    /// <summary>Seconds from each lost connection to the next match's first snapshot.</summary>
    public List<double> backInPlay { get; } = [];

    /// <summary>The score of the last result its arena said it posts to the server, if any.</summary>
    public int? lastPostedScore { get; private set; }

    public long BytesUp => bytesUp + (client?.bytesSent ?? 0);

    public long BytesDown => bytesDown + (client?.bytesReceived ?? 0);

    public void Step(double now, bool inputRound)
    {
        if (client == null)
        {
            Ask(now);
            return;
        }
        client.Poll();
        if (client.result != null || client.state is ArenaClientState.Refused or ArenaClientState.Disconnected)
        {
            if (client.result == null)
            {
                if (client.state == ArenaClientState.Refused)
                    arenaRefusals++;
                else
                {
                    lostConnections++;
                    lostWhen.Add(DateTime.UtcNow);
                    lostAt ??= now;
                }
                avoid = arena;
            }
            Retire();
            askAt = now + RejoinSeconds;
            return;
        }
        if (lostAt != null && client.latest != null)
        {
            backInPlay.Add(now - lostAt.Value);
            lostAt = null;
        }
        if (inputRound && client.state == ArenaClientState.Playing)
        {
            var (direction, sprint) = driver.Decide(picture, now);
            client.SendInput(direction, sprint);
        }
    }

    private void Ask(double now)
    {
        if (asking == null)
        {
            if (now >= askAt)
                asking = service.JoinAsync(token, device, random.Next(20), avoid);
            return;
        }
        if (!asking.IsCompleted)
            return;
        var answer = asking.Result;
        asking = null;
        if (answer.status != 200)
        {
            refusedJoins++;
            askAt = now + answer.retryAfter.TotalSeconds * (0.5 + random.NextDouble());
            return;
        }
        avoid = null;
        Connect(answer);
    }

    private void Connect(JoinAnswer answer)
    {
        arena = answer.arena;
        picture = new ClientPicture { keepTracks = picture.keepTracks };
        client = new ArenaClient(manual: true);
        client.snapshotArrived = (frame, at) =>
        {
            snapshots++;
            picture.Observe(frame, at);
        };
        client.died = notice =>
        {
            deaths++;
            ReviveChoice.Answer(client, notice, random);
        };
        client.finished = result =>
        {
            results++;
            if (result.posted)
                lastPostedScore = result.score;
        };
        client.Connect(answer.address!, answer.ticket);
        joins++;
    }

    public void Dispose()
    {
        Retire();
        asking?.Wait(TimeSpan.FromSeconds(5));
    }

    private void Retire()
    {
        if (client == null)
            return;
        bytesUp += client.bytesSent;
        bytesDown += client.bytesReceived;
        client.Dispose();
        client = null;
        arena = null;
    }
}
