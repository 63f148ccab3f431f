using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Morvane.Arena;

namespace Morvane.Tests;

/// <summary>
/// A real arena process (the executable built beside the caller) on a free loopback port, with a
/// fresh ticket key unless given one: the arena and the game keep their managers per process, so
/// a test or a probe that plays against one needs it in a process of its own. Shared by the game's,
/// the desktop's, the server's and the arena's tests and by the bench (linked, not copied).
/// </summary>
internal sealed class ArenaProcess : IDisposable
{
    public const string DefaultArenaId = "test-arena";

    private const string Listening = "listens on";
    private const string Registered = "registered with the directory";
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-arena-").FullName;
    private readonly ConcurrentQueue<string> errors = new();

    /// <param name="server">when set, the arena keeps itself in that server's directory and posts its
    /// results there with <paramref name="credential"/>; the start waits for its registration</param>
    /// <param name="minScore">when set, the least score a result needs to be posted (the arena's --min-score)</param>
    public ArenaProcess(string arenaId = DefaultArenaId, byte[]? key = null, Uri? server = null, string? credential = null, int? minScore = null)
    {
        this.arenaId = arenaId;
        this.key = key ?? RandomNumberGenerator.GetBytes(32);
        Port = FreeUdpPort();
        process = Process.Start(StartInfo(server, credential, minScore))!;
        if (!WaitForLine(server == null ? Listening : Registered))
        {
            Dispose();
            throw new InvalidOperationException($"the arena process did not log \"{(server == null ? Listening : Registered)}\" within {StartPatience.TotalSeconds:F0} s; "
                + $"its errors: {string.Join(" | ", errors)}");
        }
    }

    public string arenaId { get; }

    /// <summary>The key its tickets are signed with.</summary>
    public byte[] key { get; }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Port);

    public bool HasExited => process.HasExited;

    /// <summary>A fresh ticket for this arena, bringing one speed power-up; change it with <c>with</c>.</summary>
    public JoinTicket Ticket(string device, string name)
    {
        var now = DateTimeOffset.UtcNow;
        return new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16), arenaId = arenaId, deviceId = device, name = name,
            skin = 2, level = 1, day = 20270104, powerups = new byte[] { 1, 0, 0, 0 }, issuedAt = now,
            expiresAt = now + TimeSpan.FromSeconds(110),
        };
    }

    public byte[] Sign(JoinTicket ticket) => JoinTicketCodec.Sign(ticket, key);

    /// <summary>Writes <paramref name="ticket"/> as the arena's ticket command prints it; returns its file.</summary>
    public string WriteTicket(JoinTicket ticket)
    {
        var path = Path.Combine(folder, ticket.deviceId + ".ticket");
        File.WriteAllText(path, Base64Url.EncodeToString(Sign(ticket)) + "\n");
        return path;
    }

    /// <summary>Writes a fresh ticket (<see cref="Ticket"/>) for <paramref name="device"/>; returns its file.</summary>
    public string WriteTicket(string device, string name) => WriteTicket(Ticket(device, name));

    /// <summary>Stops the arena as its operator would (SIGTERM): it says goodbye to its players and ends.</summary>
    public void Stop()
    {
        if (process.HasExited)
            return;
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(20_000))
            throw new InvalidOperationException("the arena did not stop within 20 s of SIGTERM");
    }

    /// <summary>Ends the arena at once, as a crash would.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private ProcessStartInfo StartInfo(Uri? server, string? credential, int? minScore)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Morvane.Arena.dll");
        var serverArgument = server == null ? "" : $" --server {server}";
        var minScoreArgument = minScore == null ? "" : $" --min-score {minScore.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" --port {Port} --arena {arenaId} --bind 127.0.0.1{serverArgument}{minScoreArgument}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[ArenaSettings.TicketKeyVariable] = Convert.ToBase64String(key);
        if (credential == null)
            start.Environment.Remove(ArenaSettings.CredentialVariable);
        else
            start.Environment[ArenaSettings.CredentialVariable] = credential;
        return start;
    }

    private bool WaitForLine(string line)
    {
        // A task rather than an event: the handler goes on seeing lines after the wait is over.
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(line, StringComparison.Ordinal) == true)
                seen.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                errors.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // An arena that refuses to start ends at once: no need to wait out the patience.
        Task.WaitAny(new[] { seen.Task, process.WaitForExitAsync() }, StartPatience);
        return seen.Task.IsCompleted;
    }
}
