using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvane.Arena.Tests;

/// <summary>
/// A stand-in for the server's results endpoint on a free loopback port: records each post (its
/// authorisation and body) and answers from a script, 204 once the script is used up.
/// </summary>
public sealed class ResultsListener : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<(int status, int retryAfter)> script = new();
    private readonly Thread thread;

    public ResultsListener(params (int status, int retryAfter)[] answers)
    {
        foreach (var a in answers)
            script.Enqueue(a);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(address.ToString());
        listener.Start();
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public Uri address { get; }

    public ConcurrentQueue<(string path, string? authorization, string body, int answered)> posts { get; } = new();

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = reader.ReadToEnd();
            var (status, retryAfter) = script.TryDequeue(out var next) ? next : (204, 0);
            posts.Enqueue((context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"], body, status));
            context.Response.StatusCode = status;
            if (retryAfter > 0)
                context.Response.AddHeader("Retry-After", retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            context.Response.Close();
        }
    }
}
