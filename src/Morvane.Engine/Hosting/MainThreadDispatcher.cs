using System.Collections.Concurrent;

namespace Morvane.Engine;

/// <summary>
/// Hands work from any thread to the main thread: <see cref="Post"/> queues it, and the frame
/// loop runs the queue at the start of the next frame (input phase), in the order posted. Ad and
/// online completions come through here so that they may change the clock and the screens.
/// </summary>
public sealed class MainThreadDispatcher : IFrameSystem
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static MainThreadDispatcher? attached;
    private FrameLoop? loop;

    static MainThreadDispatcher()
    {
        // Work posted for an earlier launch belongs to a scene that is gone.
        EngineReset.Register(() =>
        {
            Queue.Clear();
            attached = null;
        });
    }

    private MainThreadDispatcher()
    {
    }

    /// <summary>Work waiting for the next frame.</summary>
    public static int pendingCount => Queue.Count;

    /// <summary>Runs the queue in <paramref name="frameLoop"/> (once per loop; a second call is ignored).</summary>
    public static void Attach(FrameLoop frameLoop)
    {
        ArgumentNullException.ThrowIfNull(frameLoop);
        if (attached?.loop == frameLoop)
            return;
        attached?.loop?.RemoveSystem(attached);
        attached = new MainThreadDispatcher { loop = frameLoop };
        frameLoop.AddSystem(FramePhase.Input, attached);
    }

    /// <summary>Queues <paramref name="work"/> for the main thread; safe from any thread.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Queue.Enqueue(work);
    }

    public void Run()
    {
        // Work posted while the queue runs waits for the next frame, so a chain of posts
        // cannot hold a frame forever.
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogError($"Work posted to the main thread failed: {e}");
            }
        }
    }
}
