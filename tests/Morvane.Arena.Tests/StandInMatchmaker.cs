/*
 * Answers join requests in turn on a background thread, each with the next action from the queue,
 * and keeps the time and authorisation of each request for the test to read.
 */
using System.Diagnostics;
using System.Net;

using Morvane.ArenaLoad;

namespace Morvane.Arena.Tests;

/// <summary>The matchmaker's join endpoint on loopback, answering from a queue and noting when it was asked.</summary>
internal sealed class StandInMatchmaker : IDisposable
{
    private readonly HttpListener listener;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public StandInMatchmaker(Queue<Action<HttpListenerResponse>> answers)
    {
        listener = LoopbackHttp.Listen(out var at);
        address = at;
        new Thread(() =>
        {
            // The thread ends with the last scripted answer, so a queue of two serves two
            // requests.
            while (listener.IsListening && answers.Count > 0)
            {
                try
                {
                    var context = listener.GetContext();
                    // Noted before the answer runs and the response closes. Entry n of both lists
                    // belongs to request n, and the gap between two times includes the client's
                    // wait.
                    askedAt.Add(clock.Elapsed.TotalSeconds);
                    authorizations.Add(context.Request.Headers["Authorization"]);
                    answers.Dequeue()(context.Response);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
            }
        }) { IsBackground = true }.Start();
    }

    public Uri address { get; }

    public List<double> askedAt { get; } = new();

    public List<string?> authorizations { get; } = new();

    /// <summary>
    /// Closing makes a blocked GetContext throw, which ends the thread.
    /// </summary>
    public void Dispose() => listener.Close();
}
