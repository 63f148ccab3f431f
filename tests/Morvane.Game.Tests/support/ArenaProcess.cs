using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Morvane.Arena;

namespace Morvane.Tests;

/// <summary>
/// A real arena process on a free loopback port with a fresh ticket key, for the window's online
/// match: the arena and the game keep their managers per process, so they cannot share one.
/// </summary>
internal sealed class ArenaProcess : IDisposable
{
    public const string ArenaId = "test-arena";

    private readonly Process process;
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-arena-").FullName;

    public ArenaProcess()
    {
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var dll = Path.Combine(AppContext.BaseDirectory, "Morvane.Arena.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" --port {port} --arena {ArenaId} --bind 127.0.0.1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[ArenaSettings.TicketKeyVariable] = Convert.ToBase64String(key);
        start.Environment.Remove(ArenaSettings.CredentialVariable);
        process = Process.Start(start)!;
        using var listening = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("listens on", StringComparison.Ordinal) == true)
                listening.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Wait(TimeSpan.FromSeconds(60)))
        {
            Dispose();
            throw new InvalidOperationException("the arena process did not start listening within 60 s");
        }
    }

    private readonly int port;

    public string Address => $"127.0.0.1:{port}";

    /// <summary>Writes a fresh ticket for <paramref name="device"/> (bringing one speed power-up) as the arena's ticket command prints it; returns its file.</summary>
    public string WriteTicket(string device, string name)
    {
        var now = DateTimeOffset.UtcNow;
        var ticket = new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16), arenaId = ArenaId, deviceId = device, name = name,
            skin = 2, level = 1, day = 20270104, powerups = new byte[] { 1, 0, 0, 0 }, issuedAt = now,
            expiresAt = now + TimeSpan.FromSeconds(110),
        };
        var path = Path.Combine(folder, device + ".ticket");
        File.WriteAllText(path, Base64Url.EncodeToString(JoinTicketCodec.Sign(ticket, key)) + "\n");
        return path;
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
}
