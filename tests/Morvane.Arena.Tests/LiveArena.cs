using System.Diagnostics;
using Debug = Morvane.Engine.Debug;
using System.Net;
using System.Security.Cryptography;

namespace Morvane.Arena.Tests;

/// <summary>A real arena on its tick thread, listening on a free loopback port, with a fresh key.</summary>
public sealed class LiveArena : IDisposable
{
    public const string ArenaId = "test-arena";

    public LiveArena(Func<ArenaSettings, ArenaSettings>? tweak = null)
    {
        Debug.ConsoleEnabled = false;
        key = RandomNumberGenerator.GetBytes(32);
        var settings = new ArenaSettings { ticketKey = key, port = 0, seed = 5, arenaId = ArenaId };
        this.settings = tweak?.Invoke(settings) ?? settings;
        runner = new ArenaRunner(this.settings);
        runner.Start();
    }

    public byte[] key { get; }

    public ArenaSettings settings { get; }

    public ArenaRunner runner { get; }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, runner.server.port);

    public static JoinTicket TicketFor(string device, string name = "Tester", int level = 1, string arena = ArenaId,
        DateTimeOffset? issued = null, TimeSpan? life = null, byte[]? powerups = null)
    {
        var at = issued ?? DateTimeOffset.UtcNow;
        return new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16), arenaId = arena, deviceId = device, name = name,
            skin = 3, level = level, day = 20270104, powerups = powerups ?? new byte[] { 1, 0, 0, 0 },
            issuedAt = at, expiresAt = at + (life ?? TimeSpan.FromSeconds(60)),
        };
    }

    public byte[] Ticket(string device, string name = "Tester") => JoinTicketCodec.Sign(TicketFor(device, name), key);

    /// <summary>Runs <paramref name="look"/> on the tick thread between two ticks.</summary>
    public T Look<T>(Func<ArenaServer, T> look)
    {
        var task = runner.OnTickThread(look);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the tick thread did not run the look within 20 s");
        return task.Result;
    }

    public void Do(Action<ArenaServer> action) => Look(s =>
    {
        action(s);
        return 0;
    });

    public ArenaPlayer PlayerOf(string device) => Look(s => s.arena.FindDevice(device))!;

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Polls the clients and, about 30 times a second, lets <paramref name="each"/> send their
    /// input, until <paramref name="done"/> holds; false if it did not within <paramref name="limit"/>
    /// (a bound for a stuck test, not a speed requirement).
    /// </summary>
    public static bool Pump(IReadOnlyList<ArenaClient> clients, Func<bool> done, TimeSpan limit, Action? each = null)
    {
        var clock = Stopwatch.StartNew();
        var nextInput = TimeSpan.Zero;
        while (clock.Elapsed < limit)
        {
            foreach (var client in clients)
                client.Poll();
            if (done())
                return true;
            if (clock.Elapsed >= nextInput)
            {
                each?.Invoke();
                nextInput = clock.Elapsed + TimeSpan.FromMilliseconds(1000.0 / ArenaProtocol.InputRate);
            }
            Thread.Sleep(3);
        }
        return done();
    }

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
}
