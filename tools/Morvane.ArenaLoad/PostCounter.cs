/*
 * Accepts posts on a background thread, answers each one and keeps a running total that another
 * thread can read at any time. The listener and address are set before the thread starts, and
 * Dispose ends the thread by closing the listener.
 */
using System.Net;

namespace Morvane.ArenaLoad;

/// <summary>A stand-in for the server's results endpoint on loopback: answers 204 and counts what arrives.</summary>
public sealed class PostCounter : IDisposable
{
    private readonly HttpListener listener;
    private int received;

    public PostCounter()
    {
        listener = LoopbackHttp.Listen(out var at);
        address = at;
        new Thread(Serve) { IsBackground = true }.Start();
    }

    public Uri address { get; }

    public int count => Volatile.Read(ref received);

    public void Dispose() => listener.Close();

    private void Serve()
    {
        while (listener.IsListening)
        {
            try
            {
                var context = listener.GetContext();
                // The body is read to its end first, so a post counts once it has arrived whole.
                context.Request.InputStream.CopyTo(Stream.Null);
                Interlocked.Increment(ref received);
                context.Response.StatusCode = 204;
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }
}
