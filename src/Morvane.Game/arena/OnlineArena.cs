using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Morvane;

/// <summary>
/// The online arena this launch joins: the one the server's matchmaker finds when a server is
/// set, or the one `--arena HOST:PORT --ticket FILE` names (which wins, for tests and local
/// play): whether it can be played now and why not, the request that the next match be mirrored
/// from it, and the way back home when the arena is lost.
/// </summary>
public static class OnlineArena
{
    private static (IPEndPoint endPoint, byte[] ticket)? pending;

    // A new launch starts with no join pending and no listener of the last launch's screens.
    static OnlineArena() => EngineReset.Register(() =>
    {
        // A launch without a server must not ask the last launch's matchmaker.
        matchmaker = null;
        pending = null;
        lost = null;
        lastFailure = null;
        finding = false;
        lastArenaId = null;
        avoidNext = null;
        protocolVersion = ArenaProtocol.Version;
    });

    /// <summary>With a server set, the matchmaker's call (set by the wiring): a place away from the arena named, if any.</summary>
    public static Func<string?, CancellationToken, Task<ArenaPlace>>? matchmaker { get; set; }

    /// <summary>ONLINE asks the matchmaker: a server is set and no arena is named on the command line.</summary>
    public static bool usesMatchmaker => matchmaker != null && string.IsNullOrWhiteSpace(address) && string.IsNullOrWhiteSpace(ticketPath);

    private static bool finding;
    private static string? lastArenaId;
    // The arena of the last place, once it was lost: a dead arena stays listed until its reports are missed.
    private static string? avoidNext;

    /// <summary>"HOST:PORT" of the arena; null: no arena set.</summary>
    public static string? address { get; set; }

    /// <summary>The file holding the join ticket (base64url, as the arena's ticket command prints it).</summary>
    public static string? ticketPath { get; set; }

    /// <summary>How long ONLINE stays off after the arena could not be reached, before a new try is offered.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(15);

    private static long failedAt;

    /// <summary>Why the last join or match ended early, for <see cref="RetryAfter"/> after it.</summary>
    public static string? lastFailure
    {
        get => failure != null && Environment.TickCount64 - failedAt < RetryAfter.TotalMilliseconds ? failure : null;
        private set
        {
            failure = value;
            failedAt = Environment.TickCount64;
        }
    }

    private static string? failure;

    /// <summary>Raised with the popup's text when a mirrored match loses its arena (the screens go home).</summary>
    public static event Action<string>? lost;

    /// <summary>Null when ONLINE can be pressed; otherwise the short reason the mode screen shows.</summary>
    public static string? UnavailableReason()
    {
        if (usesMatchmaker)
            return finding ? FindingText : lastFailure;
        if (string.IsNullOrWhiteSpace(address) || string.IsNullOrWhiteSpace(ticketPath))
            return "No arena set: start with --arena HOST:PORT --ticket FILE";
        if (!TryParseAddress(address, out _))
            return "The arena address is not HOST:PORT";
        if (!File.Exists(ticketPath))
            return "The join ticket file is missing";
        return lastFailure;
    }

    /// <summary>
    /// The next match (started now) is mirrored from the arena: reads the ticket and the address
    /// now, so a bad one is said here rather than turning into a local match. Null when taken,
    /// otherwise why not.
    /// </summary>
    public static string? RequestJoin()
    {
        var reason = UnavailableReason();
        if (reason != null)
            return reason;
        if (!TryParseAddress(address, out var endPoint))
            return "The arena address is not HOST:PORT";
        if (!TryReadTicket(out var ticket, out var problem))
            return problem;
        pending = (endPoint!, ticket);
        return null;
    }

    public const string FindingText = "Finding an arena...";

    /// <summary>
    /// Asks the matchmaker for a place; on the main thread, <paramref name="done"/> gets null when
    /// the next match (started then) is mirrored from the arena found, otherwise why not.
    /// </summary>
    public static void FindArena(Action<string?> done)
    {
        if (finding || matchmaker == null)
            return;
        finding = true;
        Task<ArenaPlace> asking;
        try
        {
            asking = matchmaker(avoidNext, CancellationToken.None);
        }
        catch (Exception e)
        {
            asking = Task.FromException<ArenaPlace>(e);
        }
        asking.ContinueWith(task => MainThreadDispatcher.Post(() =>
        {
            finding = false;
            if (task.IsCompletedSuccessfully && TryParseAddress(task.Result.address, out var endPoint))
            {
                pending = (endPoint!, task.Result.ticket);
                lastArenaId = task.Result.arenaId;
                avoidNext = null;
                done(null);
                return;
            }
            var why = task.IsCompletedSuccessfully ? "The arena's address cannot be reached" : MatchmakerRefusal(task.Exception?.GetBaseException());
            lastFailure = why;
            Debug.LogWarning("No arena found: " + (task.Exception?.GetBaseException().Message ?? why));
            done(why);
        }), TaskScheduler.Default);
    }

    /// <summary>Forgets a place found for a match that will not start (the player left the screen meanwhile).</summary>
    public static void CancelJoin() => pending = null;

    private static string MatchmakerRefusal(Exception? e) => e switch
    {
        ServerCallException { StatusCode: HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests } => "No arena has room right now; try again soon",
        ServerCallException { StatusCode: HttpStatusCode.Forbidden } => "This device may not play online",
        ServerCallException { StatusCode: HttpStatusCode.NotFound } => "The server has no online arenas",
        _ => "The server cannot be reached",
    };

    /// <summary>The match manager's source for a match that was requested online; null for a local match.</summary>
    internal static IMatchSource? TakeMirror(GamePlayManager match)
    {
        if (pending is not var (endPoint, ticket))
            return null;
        pending = null;
        var client = new ArenaClient();
        client.Connect(endPoint, ticket, protocolVersion);
        Debug.Log("Joining the arena at " + endPoint);
        return new MirroredMatch(match, client, JoinTicketCodec.ReadUnchecked(ticket));
    }

    /// <summary>What the popup says when the link ended with <paramref name="reason"/>.</summary>
    internal static string LossText(DisconnectReason? reason) => reason switch
    {
        DisconnectReason.ConnectionFailed => "The arena did not answer",
        DisconnectReason.Timeout => TimedOutText,
        DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => ClosedText,
        _ => LostText,
    };

    /// <summary>The link ended another way, e.g. the system said the arena's port closed (its process was killed).</summary>
    public const string LostText = "The connection to the arena was lost";

    public const string TimedOutText = "The connection to the arena timed out";
    public const string ClosedText = "The arena closed the connection: it has stopped";

    /// <summary>The protocol version the join names; only tests change it, to see a refusal.</summary>
    internal static ushort protocolVersion { get; set; } = ArenaProtocol.Version;

    /// <summary>A mirrored match lost its arena: remembered for the mode screen and told to the screens once.</summary>
    internal static void ReportLost(string why)
    {
        lastFailure = why;
        avoidNext = lastArenaId;
        Debug.LogWarning("Arena lost: " + why);
        lost?.Invoke(why);
    }

    public static bool TryParseAddress(string? text, out IPEndPoint? endPoint)
    {
        endPoint = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is < 1 or > 65535)
            return false;
        var host = text[..colon].Trim('[', ']');
        if (IPAddress.TryParse(host, out var ip))
        {
            endPoint = new IPEndPoint(ip, port);
            return true;
        }
        try
        {
            var found = Dns.GetHostAddresses(host);
            var chosen = Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? (found.Length > 0 ? found[0] : null);
            if (chosen == null)
                return false;
            endPoint = new IPEndPoint(chosen, port);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryReadTicket(out byte[] ticket, out string? problem)
    {
        ticket = Array.Empty<byte>();
        problem = null;
        try
        {
            var text = File.ReadAllText(ticketPath!).Trim();
            ticket = Base64Url.DecodeFromChars(text);
            if (ticket.Length > 0)
                return true;
            problem = "The join ticket file is empty";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            problem = "The join ticket cannot be read: " + e.Message;
            return false;
        }
    }
}
