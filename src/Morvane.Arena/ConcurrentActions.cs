using System.Collections.Concurrent;

namespace Morvane.Arena;

/// <summary>Work handed to the tick thread from elsewhere, run between ticks, with its answer handed back.</summary>
public sealed class ConcurrentActions
{
    private readonly ConcurrentQueue<Action> queue = new();

    public Task<T> Add<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Enqueue(() =>
        {
            try { done.SetResult(action()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    public void RunAll()
    {
        while (queue.TryDequeue(out var action))
            action();
    }
}
