using System.Diagnostics;

namespace Morvane.Engine;

/// <summary>
/// Jobs whose dependencies are done. Taking a job moves it to the back while it still has
/// batches to claim, so idle threads spread over the ready jobs (one chain each, when there
/// are enough) instead of all crowding the oldest one; a single big job is still shared.
/// </summary>
internal sealed class ReadyJobQueue
{
    // A plain monitor, not a Lock: a Lock allocates when it first blocks, which would show up
    // as a stray allocation in the middle of play.
    private readonly object gate = new();
    private readonly object sleepGate = new();
    private JobRecord?[] items = new JobRecord?[256];
    private int head;
    private int count;
    private readonly PaddedCounter spinningWorkers = new();
    private readonly PaddedCounter sleepingThreads = new();
    private volatile bool stopping;

    /// <summary>A lock-free hint for spinning workers; exact only under the lock.</summary>
    public bool LooksEmpty => Volatile.Read(ref count) == 0;

    public void Push(JobRecord record)
    {
        lock (gate)
        {
            if (count == items.Length)
                Grow();
            items[(head + count) % items.Length] = record;
            Volatile.Write(ref count, count + 1);
        }
        // Pairs with the sleeper's increment: either it sees the job or we see it sleeping.
        Interlocked.MemoryBarrier();
        // A spinning worker will take the job and wake the next sleeper if more is waiting, so
        // the scheduling thread pays for a wake-up only when every worker is asleep.
        if (spinningWorkers.Value == 0)
            WakeOneSleeper();
    }

    /// <summary>Called by a worker that just took a job: shares the rest with a sleeper.</summary>
    public void WakeHelperIfWorkIsLeft()
    {
        if (!LooksEmpty && spinningWorkers.Value == 0)
            WakeOneSleeper();
    }

    /// <summary>Waits briefly, without sleeping, for work to arrive; false if none did or the workers stop.</summary>
    public bool SpinForWork(long spinTicks)
    {
        spinningWorkers.Increment();
        try
        {
            var spinner = new SpinWait();
            var until = Stopwatch.GetTimestamp() + spinTicks;
            while (Stopwatch.GetTimestamp() < until)
            {
                if (stopping)
                    return false;
                if (!LooksEmpty)
                    return true;
                // Yields the core now and then, so idle workers never starve the main thread.
                spinner.SpinOnce(sleep1Threshold: -1);
            }
            return false;
        }
        finally
        {
            spinningWorkers.Decrement();
        }
    }

    /// <summary>A ready job with a batch left to claim, or null when there is none.</summary>
    public JobRecord? TryTake()
    {
        lock (gate)
        {
            while (count > 0)
            {
                var front = items[head]!;
                items[head] = null;
                head = (head + 1) % items.Length;
                if (!front.HasUnclaimedBatch)
                {
                    Volatile.Write(ref count, count - 1);
                    continue;
                }
                items[(head + count - 1) % items.Length] = front;
                return front;
            }
            return null;
        }
    }

    /// <summary>Blocks a worker until work arrives; false when the workers are told to stop.</summary>
    public bool WaitForWork()
    {
        lock (sleepGate)
        {
            sleepingThreads.Increment();
            while (LooksEmpty && !stopping)
                Monitor.Wait(sleepGate);
            sleepingThreads.Decrement();
            return !stopping;
        }
    }

    /// <summary>
    /// Blocks the main thread until <paramref name="awaited"/> is done or work arrives that it
    /// can help with; <see cref="WakeEveryone"/> reports the job's end.
    /// </summary>
    public void WaitForWorkOrDone(JobRecord awaited)
    {
        awaited.MarkWaiter();
        lock (sleepGate)
        {
            sleepingThreads.Increment();
            while (LooksEmpty && !awaited.IsDone)
                Monitor.Wait(sleepGate);
            sleepingThreads.Decrement();
        }
    }

    public void WakeEveryone()
    {
        lock (sleepGate)
            Monitor.PulseAll(sleepGate);
    }

    public void SetStopping(bool value)
    {
        stopping = value;
        lock (sleepGate)
            Monitor.PulseAll(sleepGate);
    }

    private void WakeOneSleeper()
    {
        if (sleepingThreads.Value == 0)
            return;
        lock (sleepGate)
            Monitor.Pulse(sleepGate);
    }

    private void Grow()
    {
        var larger = new JobRecord?[items.Length * 2];
        for (var i = 0; i < count; i++)
            larger[i] = items[(head + i) % items.Length];
        items = larger;
        head = 0;
    }
}
