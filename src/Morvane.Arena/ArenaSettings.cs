using System.Globalization;
using System.Net;

namespace Morvane.Arena;

/// <summary>
/// How an arena runs, from its environment and command line. The ticket key and the results
/// credential are settings only (environment), never flags that show in a process list, and
/// never written anywhere by the arena.
/// </summary>
public sealed record ArenaSettings
{
    public const string TicketKeyVariable = "MORVANE_ARENA_TICKET_KEY";
    public const string CredentialVariable = "MORVANE_ARENA_CREDENTIAL";

    /// <summary>An arena's snakes: every one may be a human's.</summary>
    public const int MostHumans = 50;

    public required byte[] ticketKey { get; init; }

    public string arenaId { get; init; } = "local";

    public IPAddress bind { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes any free port (tests); the chosen one is logged.</summary>
    public int port { get; init; } = 9050;

    public int seed { get; init; } = Environment.TickCount;

    /// <summary>The base address of Morvane.Server; null keeps results on the arena.</summary>
    public Uri? server { get; init; }

    public string? credential { get; init; }

    /// <summary>A result is posted when its score is above this: the client's own upload rule.</summary>
    public int minScoreToPost { get; init; } = 500;

    /// <summary>The revive offer after a death: the end routine's second and the revive screen's ten.</summary>
    public TimeSpan reviveWindow { get; init; } = TimeSpan.FromSeconds(11);

    public int maxRevivesPerMatch { get; init; } = 3;

    /// <summary>How long a player whose match is over may stay connected before the arena closes the connection.</summary>
    public TimeSpan finishedLinger { get; init; } = TimeSpan.FromSeconds(10);

    public int timeoutMilliseconds { get; init; } = ArenaProtocol.TimeoutMilliseconds;

    /// <summary>Where players reach this arena, as the directory hands it out; by default the bind address and port.</summary>
    public string publicAddress { get; init; } = "";

    /// <summary>The most humans the arena takes (bots fill the other snakes).</summary>
    public int capacity { get; init; } = MostHumans;

    /// <summary>The build's version for the directory: arenas of an older one take no new players.</summary>
    public int version { get; init; } = ArenaProtocol.Version;

    /// <summary>How often the arena reports its players to the directory.</summary>
    public int reportSeconds { get; init; } = 3;

    /// <summary>How often the arena writes its tick figures.</summary>
    public int statsSeconds { get; init; } = 60;

    /// <summary>
    /// Worker threads for the match's jobs. None by default: a 50-snake match's jobs are a few
    /// microseconds each, cheaper on the tick thread than handed over, and a machine runs many
    /// arenas side by side, each its own core's share.
    /// </summary>
    public int jobWorkers { get; init; }

    /// <summary>
    /// Where in each 20 ms period of the machine's monotonic clock the ticks fall (0-19 ms), or
    /// null for wherever the arena started. Arenas pinned to one core, given phases apart, take
    /// turns on it instead of stretching each other's ticks.
    /// </summary>
    public int? tickPhaseMilliseconds { get; init; }

    /// <summary>The settings from the environment and <paramref name="args"/>; null with the one-line reason when they cannot run an arena.</summary>
    public static ArenaSettings? From(IReadOnlyDictionary<string, string?> environment, IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        var key = JoinTicketCodec.KeyFromSetting(Get(environment, TicketKeyVariable), out var keyProblem);
        if (key == null)
        {
            problem = $"The arena cannot start: {TicketKeyVariable} {keyProblem} (a base64 key of at least {JoinTicketCodec.MinimumKeyBytes} bytes, shared with the matchmaker)";
            return null;
        }
        var settings = new ArenaSettings { ticketKey = key, credential = Get(environment, CredentialVariable) };
        var values = new Dictionary<string, string>
        {
            ["--arena"] = Get(environment, "MORVANE_ARENA_ID") ?? settings.arenaId,
            ["--bind"] = Get(environment, "MORVANE_ARENA_BIND") ?? settings.bind.ToString(),
            ["--port"] = Get(environment, "MORVANE_ARENA_PORT") ?? settings.port.ToString(CultureInfo.InvariantCulture),
        };
        var server = Get(environment, "MORVANE_ARENA_SERVER");
        if (server != null)
            values["--server"] = server;
        foreach (var (variable, flag) in new[] { ("MORVANE_ARENA_ADDRESS", "--address"), ("MORVANE_ARENA_CAPACITY", "--capacity"), ("MORVANE_ARENA_VERSION", "--version"), ("MORVANE_ARENA_STATS_SECONDS", "--stats-seconds"), ("MORVANE_ARENA_WORKERS", "--workers"), ("MORVANE_ARENA_TICK_PHASE", "--tick-phase"), ("MORVANE_ARENA_MIN_SCORE", "--min-score") })
        {
            if (Get(environment, variable) is { } value)
                values[flag] = value;
        }
        for (var i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
            {
                problem = $"The arena cannot start: unknown argument {args[i]} (see --help)";
                return null;
            }
            values[args[i]] = args[++i];
        }
        try
        {
            settings = settings with
            {
                arenaId = values["--arena"],
                bind = IPAddress.Parse(values["--bind"]),
                port = int.Parse(values["--port"], NumberStyles.None, CultureInfo.InvariantCulture),
                seed = values.TryGetValue("--seed", out var seed) ? int.Parse(seed, CultureInfo.InvariantCulture) : settings.seed,
                server = values.TryGetValue("--server", out var url) ? new Uri(url, UriKind.Absolute) : null,
                statsSeconds = values.TryGetValue("--stats-seconds", out var every) ? Math.Max(1, int.Parse(every, NumberStyles.None, CultureInfo.InvariantCulture)) : settings.statsSeconds,
                publicAddress = values.GetValueOrDefault("--address", ""),
                capacity = values.TryGetValue("--capacity", out var capacity) ? Math.Clamp(int.Parse(capacity, NumberStyles.None, CultureInfo.InvariantCulture), 1, MostHumans) : settings.capacity,
                version = values.TryGetValue("--version", out var version) ? Math.Max(1, int.Parse(version, NumberStyles.None, CultureInfo.InvariantCulture)) : settings.version,
                tickPhaseMilliseconds = values.TryGetValue("--tick-phase", out var phase) ? Phase(phase) : null,
                jobWorkers = values.TryGetValue("--workers", out var workers) ? Math.Min(JobScheduler.MaxWorkerCount, int.Parse(workers, NumberStyles.None, CultureInfo.InvariantCulture)) : settings.jobWorkers,
                minScoreToPost = values.TryGetValue("--min-score", out var least) ? int.Parse(least, NumberStyles.None, CultureInfo.InvariantCulture) : settings.minScoreToPost,
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException or UriFormatException)
        {
            problem = $"The arena cannot start: {e.Message}";
            return null;
        }
        var unknown = values.Keys.Except(new[] { "--arena", "--bind", "--port", "--seed", "--server", "--stats-seconds", "--address", "--capacity", "--version", "--workers", "--tick-phase", "--min-score" }).FirstOrDefault();
        if (unknown != null)
        {
            problem = $"The arena cannot start: unknown argument {unknown} (see --help)";
            return null;
        }
        if (settings.server != null && string.IsNullOrEmpty(settings.credential))
        {
            problem = $"The arena cannot start: a results server is set but {CredentialVariable} is not";
            return null;
        }
        return settings;
    }

    /// <summary>The address for the directory once the port is known: the setting, else the bind address (refused when it binds every address).</summary>
    public string AddressFor(int boundPort) =>
        publicAddress.Length > 0 ? publicAddress
        : bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any)
            ? throw new InvalidOperationException("An arena bound to every address needs MORVANE_ARENA_ADDRESS (host:port) to join the directory")
            : bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{bind}]:{boundPort}" : $"{bind}:{boundPort}";

    private static int Phase(string text)
    {
        var phase = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        var most = 1000 / ArenaProtocol.TickRate - 1;
        return phase <= most ? phase : throw new FormatException($"a tick phase is 0 to {most} ms, not {phase}");
    }

    private static string? Get(IReadOnlyDictionary<string, string?> environment, string name) =>
        environment.TryGetValue(name, out var value) && !string.IsNullOrWhiteSpace(value) ? value : null;
}
