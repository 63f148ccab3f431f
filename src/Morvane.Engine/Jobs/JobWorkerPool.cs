namespace Morvane.Engine;

/// <summary>A fixed set of background threads that run ready batches until they are stopped.</summary>
internal sealed class JobWorkerPool
{
    // An idle worker spins (yielding) a millisecond before it sleeps: long enough to stay awake
    // between the bursts of a busy frame, so the scheduling thread rarely pays for a wake-up call
    // (a quarter of a millisecond measured slower and less steady at full load). Frames of small
    // jobs keep them on the main thread, so in a quiet match the workers sleep.
    private static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 1_000;

    private readonly ReadyJobQueue queue;
    private readonly Thread[] threads;
    private readonly PaddedCounter[] finished;

    public JobWorkerPool(ReadyJobQueue queue, int workerCount)
    {
        this.queue = queue;
        threads = new Thread[workerCount];
        finished = new PaddedCounter[workerCount];
        for (var i = 0; i < workerCount; i++)
        {
            var count = finished[i] = new PaddedCounter();
            threads[i] = new Thread(() => Work(count)) { IsBackground = true, Name = $"Job worker {i + 1}" };
            threads[i].Start();
        }
    }

    public long JobsFinished
    {
        get
        {
            long total = 0;
            foreach (var count in finished)
                total += count.Value;
            return total;
        }
    }

    /// <summary>Stops and joins every worker; the caller has drained the queue first.</summary>
    public void Stop()
    {
        queue.SetStopping(true);
        foreach (var thread in threads)
            thread.Join();
        queue.SetStopping(false);
    }

    private void Work(PaddedCounter finishedHere)
    {
        JobScheduler.MarkWorkerThread(finishedHere);
        while (true)
        {
            var local = JobScheduler.TakeJobKeptByThisWorker(out var alone);
            var job = local ?? queue.TryTake();
            if (job != null)
            {
                if (local == null)
                    queue.WakeHelperIfWorkIsLeft();
                RunKeptOrShared(job, alone: local != null && alone);
                continue;
            }
            JobScheduler.EnterIdle();
            var keepWorking = queue.SpinForWork(SpinTicks) || queue.WaitForWork();
            JobScheduler.LeaveIdle();
            if (!keepWorking)
                return;
        }
    }

    private static void RunKeptOrShared(JobRecord job, bool alone)
    {
        if (alone)
        {
            job.RunAlone();
            return;
        }
        while (job.TryRunBatch())
        {
        }
    }
}
