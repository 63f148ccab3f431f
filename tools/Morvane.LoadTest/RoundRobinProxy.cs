using System.Net;
using System.Net.Sockets;

namespace Morvane.LoadTest;

/// <summary>
/// A tiny TCP round robin on loopback in front of several server instances, as a load balancer
/// would stand in front of them: each new connection goes to the next instance that takes it (one
/// that refuses or does not answer within a second is passed over), and bytes are copied both
/// ways until either side closes. It connects to loopback only, so it can never carry traffic
/// off this machine.
/// </summary>
public sealed class RoundRobinProxy : IAsyncDisposable
{
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly IPEndPoint[] targets;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private readonly int[] taken;
    private int next;

    /// <param name="port">0 takes a free port (<see cref="EndPoint"/> tells which).</param>
    public RoundRobinProxy(int port, IReadOnlyList<IPEndPoint> targets)
    {
        if (targets.Count == 0 || targets.Any(t => !IPAddress.IsLoopback(t.Address)))
            throw new ArgumentException("the round robin forwards to loopback addresses only, at least one");
        this.targets = [.. targets];
        taken = new int[targets.Count];
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    public IPEndPoint EndPoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>Connections each instance took, in the order given.</summary>
    public int[] connections => [.. taken];

    /// <summary>Runs a round robin until Ctrl+C or SIGTERM: <c>--round-robin PORT HOST:PORT,HOST:PORT...</c>.</summary>
    public static async Task<int> RunAsync(string port, string targetList)
    {
        var targets = targetList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(IPEndPoint.Parse).ToList();
        await using var proxy = new RoundRobinProxy(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture), targets);
        Console.WriteLine($"round robin on {proxy.EndPoint} over {string.Join(", ", targets)}");
        var stopped = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stopped.TrySetResult(); };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopped.TrySetResult();
        });
        await stopped.Task;
        return 0;
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    private async Task ForwardAsync(TcpClient client)
    {
        using (client)
        using (var server = await ConnectAsync())
        {
            if (server == null)
                return;
            client.NoDelay = server.NoDelay = true;
            var inbound = client.GetStream();
            var outbound = server.GetStream();
            // Either way ending ends both: a server that died closes its clients' connections too.
            await Task.WhenAny(CopyAsync(inbound, outbound), CopyAsync(outbound, inbound));
        }
    }

    private async Task<TcpClient?> ConnectAsync()
    {
        var first = Interlocked.Increment(ref next);
        for (var i = 0; i < targets.Length; i++)
        {
            var index = (int)((uint)(first + i) % (uint)targets.Length);
            var server = new TcpClient(AddressFamily.InterNetwork);
            try
            {
                using var patience = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                patience.CancelAfter(ConnectPatience);
                await server.ConnectAsync(targets[index], patience.Token);
                Interlocked.Increment(ref taken[index]);
                return server;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                server.Dispose();
            }
        }
        return null;
    }

    private async Task CopyAsync(Stream from, Stream to)
    {
        try
        {
            await from.CopyToAsync(to, stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
