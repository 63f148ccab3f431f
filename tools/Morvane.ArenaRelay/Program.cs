/*
 * Reads the two end points and the link's shape from the command line, runs one UdpRelay until
 * Ctrl+C, then prints its totals. The relay works on its own threads, so Main only waits on an
 * event. It returns 0 after a normal stop and 2 for bad usage or a refused address.
 */
using System.Globalization;
using System.Net;

namespace Morvane.ArenaRelay;

/// <summary>
/// <c>Morvane.ArenaRelay --listen 127.0.0.1:9060 --arena 127.0.0.1:9050 [--delay 50] [--jitter 10]
/// [--loss 0.02] [--reorder 0.02]</c>: relays until stopped, the same shape both ways.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>();
        // Options are read strictly in pairs; a leftover last argument is caught by the odd-length
        // test below.
        for (var i = 0; i + 1 < args.Length; i += 2)
            options[args[i]] = args[i + 1];
        if (!options.TryGetValue("--listen", out var listen) || !options.TryGetValue("--arena", out var arenaText) || args.Length % 2 != 0)
        {
            Console.Error.WriteLine("Usage: Morvane.ArenaRelay --listen ADDRESS:PORT --arena ADDRESS:PORT [--delay MS] [--jitter MS] [--loss SHARE] [--reorder SHARE]");
            return 2;
        }
        // An absent option counts as 0, so with none given datagrams pass without added delay or
        // loss.
        double Number(string name) => options.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : 0;
        var shape = new LinkShape { delayMs = Number("--delay"), jitterMs = Number("--jitter"), loss = Number("--loss"), reorder = Number("--reorder") };
        try
        {
            using var relay = new UdpRelay(IPEndPoint.Parse(listen), IPEndPoint.Parse(arenaText), shape, shape);
            Console.WriteLine($"Relay on {relay.EndPoint} to {arenaText}: {shape.delayMs} ms ± {shape.jitterMs}, loss {shape.loss}, held back {shape.reorder}");
            using var stopped = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                // Cancelling the default handling keeps the process alive, so the totals are
                // printed and the relay is disposed.
                e.Cancel = true;
                stopped.Set();
            };
            stopped.Wait();
            Console.WriteLine($"Relayed {relay.forwarded}, dropped {relay.dropped}, held back {relay.heldBack}");
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
