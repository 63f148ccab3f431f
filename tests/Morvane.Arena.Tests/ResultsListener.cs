/*
 * Serves HTTP posts on one background thread, one request at a time: read the body, take the next
 * scripted answer, record the post, reply. The script and the recorded posts are concurrent queues
 * because the test and the serving thread both touch them. Disposing stops the listener, which is
 * also what ends the thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

using Morvane.ArenaLoad;

namespace Morvane.Arena.Tests;

/// <summary>
/// A stand-in for the server's results endpoint on a free loopback port: records each post (its
/// authorisation and body) and answers from a script, 204 once the script is used up.
/// </summary>
public sealed class ResultsListener : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentQueue<(int status, int retryAfter)> script = new();
    private readonly Thread thread;

    /// <summary>
    /// A retryAfter of 0 sends no header. With the single answer (503, 1), the first post gets 503
    /// and "Retry-After: 1", and each later one a bare 204.
    /// </summary>
    public ResultsListener(params (int status, int retryAfter)[] answers)
    {
        // The script is filled before the thread starts, so the first request already finds its
        // answer.
        foreach (var a in answers)
            script.Enqueue(a);
        listener = LoopbackHttp.Listen(out var at);
        address = at;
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
            // GetContext blocks until a request comes; stopping or closing the listener makes it
            // throw, and that is the normal way out.
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = reader.ReadToEnd();
            var (status, retryAfter) = script.TryDequeue(out var next) ? next : (204, 0);
            // Recorded before the response is closed, so a caller that has its complete answer
            // finds its post here.
            posts.Enqueue((context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"], body, status));
            context.Response.StatusCode = status;
            if (retryAfter > 0)
                context.Response.AddHeader("Retry-After", retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            context.Response.Close();
        }
    }
}
