namespace Morvane;

/// <summary>
/// Runs work off the main thread one piece at a time, in the order it was given, so a read that
/// follows a write sees it and two writes of one document land in the order they were made.
/// </summary>
internal sealed class SerialWorker
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;

    public Task<T> Run<T>(Func<T> work)
    {
        lock (gate)
        {
            var next = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            tail = next;
            return next;
        }
    }

    public Task<T> Run<T>(Func<Task<T>> work)
    {
        lock (gate)
        {
            var next = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            // A failed piece must not stop the ones after it.
            tail = next.ContinueWith(_ => { }, TaskScheduler.Default);
            return next;
        }
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) for everything given so far.</summary>
    public bool Drain(TimeSpan timeout)
    {
        Task last;
        lock (gate)
            last = tail;
        try
        {
            return last.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }
}
