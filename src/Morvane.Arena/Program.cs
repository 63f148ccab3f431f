/*
 * Turns the command line into one of two runs and an exit code: 0 after a clean stop, a printed
 * ticket or the help text, 2 when settings or options cannot be used. Serving reads the settings,
 * builds the runner and its tick statistics, starts it, joins the directory if a server is set,
 * and then blocks the main thread until a stop is asked for. The directory client's callbacks
 * reach the match through the runner's OnTickThread, not directly. Making a ticket starts none of
 * this: it reads the key, builds a ticket from the options, signs it and prints it.
 */
using System.Buffers.Text;
using System.Collections;

namespace Morvane.Arena;

/// <summary>
/// The arena executable: <c>serve</c> (the default) runs one arena until stopped; <c>ticket</c>
/// makes a join ticket with the same key, for tests and local play until a matchmaker makes them.
/// </summary>
public static class Program
{
    /// <summary>
    /// The numbers in this text are typed by hand, so they must be changed along with the code,
    /// such as the 60 s of EmptyBeforeShutdown or the default of 60 s for a ticket's --seconds.
    /// </summary>
    public const string Help = """
        Morvane.Arena - one online arena: the real match at 50 ticks a second, players over UDP.

          Morvane.Arena [serve] [--port N] [--bind ADDRESS] [--arena ID] [--seed N] [--server URL] [--stats-seconds N]
                              [--address HOST:PORT] [--capacity N] [--version N] [--workers N]
                              [--tick-phase MS] [--min-score N]
          Morvane.Arena ticket --device ID [--name NAME] [--skin N] [--level N] [--day N]
                               [--arena ID] [--seconds N] [--powerups S,M,X,Z]

        Settings (environment):
          MORVANE_ARENA_TICKET_KEY   base64, at least 32 bytes, shared with the matchmaker (required)
          MORVANE_ARENA_CREDENTIAL   the arena's credential for the server's results endpoint
          MORVANE_ARENA_SERVER, MORVANE_ARENA_ID, MORVANE_ARENA_PORT, MORVANE_ARENA_BIND
          MORVANE_ARENA_ADDRESS, MORVANE_ARENA_CAPACITY, MORVANE_ARENA_VERSION,
          MORVANE_ARENA_STATS_SECONDS, MORVANE_ARENA_WORKERS, MORVANE_ARENA_TICK_PHASE, MORVANE_ARENA_MIN_SCORE
        --workers: threads for the match's jobs besides the tick's own (default 0: the tick runs them).
        --tick-phase: ticks at this many ms (0-19) into each 20 ms of the machine's clock, so arenas
        pinned to one core, given phases apart, take turns on it (default: wherever it started).
        --min-score: a result is posted to the server when its score is above this (default 500, the
        game's own upload rule; trials of short matches set it lower).
        With a server set, the arena registers in its directory (address players reach, capacity in
        humans, default 50; version, default the protocol's), reports its players every 3 s and
        leaves when stopped; the matchmaker then hands out its tickets. Under Agones
        (AGONES_SDK_HTTP_PORT set) it tells the sidecar Ready once registered, pings its health every
        round, self-allocates with its first player, and after 60 s empty leaves the directory,
        refuses new joins and asks for Shutdown. There the address players reach is the game
        server's (the sidecar's status address and the port named "arena", or its only port)
        unless MORVANE_ARENA_ADDRESS names one. Stopped, it leaves the directory and refuses joins
        before it ends.
        The ticket command prints a ticket (base64url) valid for --seconds (default 60, at most 120).
        """;

    public static int Main(string[] args)
    {
        // Looked for at any position and before the environment is read, so help also works after
        // "ticket" and with no key set.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Help);
            return 0;
        }
        // The copy compares names by exact case, even on a platform whose own environment does
        // not.
        var environment = Environment.GetEnvironmentVariables().Cast<DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
        if (args.Length > 0 && args[0] == "ticket")
            return MakeTicket(environment, args.Skip(1).ToList());
        // The word "serve" may be left out: with "--port 5000" alone nothing is skipped and both
        // arguments reach the settings.
        var serveArgs = args.Length > 0 && args[0] == "serve" ? args.Skip(1).ToList() : args.ToList();
        var settings = ArenaSettings.From(environment, serveArgs, out var problem);
        if (settings == null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        JobScheduler.Configure(settings.jobWorkers);
        using var runner = new ArenaRunner(settings);
        // The period is counted in ticks: at 50 a second, 60 seconds make one line per 3000 ticks.
        // The lambdas are called from stats.Add, so they read the server's figures as they stand
        // then, not as they are here.
        var stats = new TickStats(settings.statsSeconds * ArenaProtocol.TickRate, () => runner.server.arena.Players.Count, () => runner.server.lastTickParts,
            () => (runner.server.viewTicks, runner.server.socketTicks, runner.server.arena.gatherTicks, runner.server.arena.cutSnapshots));
        // Set before Start, so the first tick is already counted.
        runner.tickCost = stats.Add;
        var stopped = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive after the handler returns;
            // otherwise it would end before the wait below could finish and the directory be left.
            e.Cancel = true;
            stopped.Set();
        };
        // SIGTERM (a container's or the fleet script's stop) ends the arena as Ctrl+C does, so it leaves the directory first.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopped.Set();
        });
        runner.Start();
        var directory = JoinDirectory(settings, runner, environment);
        stopped.Wait();
        // Waited for before the return, because the runner is disposed only as Main returns and
        // the directory's callbacks need it until then. Null when no server is set.
        directory?.DisposeAsync().AsTask().Wait();
        return 0;
    }

    // With a server set, the arena keeps itself in the matchmaker's directory while it runs;
    // under Agones (its sidecar's port set) the same rounds drive the game server's lifecycle.
    private static ArenaDirectoryClient? JoinDirectory(ArenaSettings settings, ArenaRunner runner, IReadOnlyDictionary<string, string?> environment)
    {
        if (settings.server == null)
            return null;
        // No sidecar port in the environment means no sidecar, and the directory client then runs
        // without one.
        var sidecar = AgonesSidecar.PortFrom(environment) is { } port ? new AgonesSidecar(port, EmptyBeforeShutdown) : null;
        // Under Agones the game server's own address and host port (from the sidecar) unless a setting names one.
        var address = sidecar != null && settings.publicAddress.Length == 0 ? "" : settings.AddressFor(runner.server.port);
        // Works on a copy of the settings, so the caller's keep their own address. The device list
        // is turned into an array on the tick thread, so what another thread receives does not
        // change as players come and go.
        var directory = new ArenaDirectoryClient(settings with { publicAddress = address },
            () => runner.OnTickThread(server => server.PlayingDevices().ToArray()), sidecar: sidecar,
            closeJoins: () => runner.OnTickThread(server => server.closing = true));
        directory.Start();
        return directory;
    }

    // An allocated arena left empty this long asks to be shut down (a fresh one takes its place).
    private static readonly TimeSpan EmptyBeforeShutdown = TimeSpan.FromSeconds(60);

    private static int MakeTicket(IReadOnlyDictionary<string, string?> environment, List<string> args)
    {
        environment.TryGetValue(ArenaSettings.TicketKeyVariable, out var keyText);
        var key = JoinTicketCodec.KeyFromSetting(keyText, out var keyProblem);
        if (key == null)
        {
            Console.Error.WriteLine($"No ticket made: {ArenaSettings.TicketKeyVariable} {keyProblem}");
            return 2;
        }
        // Bad option text surfaces as one of the three exceptions caught below and becomes a
        // message and exit code 2; anything else is left to propagate.
        try
        {
            var options = new Dictionary<string, string>();
            for (var i = 0; i + 1 < args.Count; i += 2)
                options[args[i]] = args[i + 1];
            // The loop above takes whole pairs only and leaves a lone last word unread, so the odd
            // count is caught here: "--device a --skin" is three words and is refused. An option
            // given twice keeps its last value.
            if (args.Count % 2 != 0 || !options.ContainsKey("--device"))
                throw new FormatException("a ticket needs --device ID, and every option a value");
            var ticket = TicketFactory.Make(options, DateTimeOffset.UtcNow);
            // Only the ticket goes to standard output, with problems on standard error, so a
            // script can capture the output as it is.
            Console.WriteLine(Base64Url.EncodeToString(JoinTicketCodec.Sign(ticket, key)));
            return 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Console.Error.WriteLine($"No ticket made: {e.Message}");
            return 2;
        }
    }
}
