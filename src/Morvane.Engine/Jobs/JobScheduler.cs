namespace Morvane.Engine;

/// <summary>
/// The job system: parallel-for jobs scheduled on the main thread, run in batches on a fixed
/// pool of worker threads, chained by dependencies and completed on the main thread. With zero
/// workers every job runs on the main thread when it is completed.
/// </summary>
public static class JobScheduler
{
    public const int MaxWorkerCount = 256;

    // A job made ready on a worker is worth sharing with idle threads from this many batches on.
    private const int SharedContinuationBatches = 16;

    // The main thread spins this long (helping where it can) before it sleeps on a completion.
    private const int CompleteSpinRounds = 2000;

    private static readonly object Gate = new();
    private static readonly ReadyJobQueue Queue = new();
    // Ready jobs kept for the main thread: only the main thread adds or takes them, so no lock.
    private static readonly Queue<JobRecord> KeptReady = new(64);
    private static JobWorkerPool? workers;
    private static int configuredWorkers = DefaultWorkerCount;
    private static readonly PaddedCounter JobsScheduled = new();
    private static readonly PaddedCounter JobsFinishedOffWorkers = new();
    private static readonly PaddedCounter IdleThreads = new();
    private static long jobsFinishedByRetiredWorkers;

    [ThreadStatic]
    private static bool isWorkerThread;

    [ThreadStatic]
    private static PaddedCounter? finishedOnThisWorker;

    [ThreadStatic]
    private static int jobDepth;

    // The job a worker made ready by finishing its predecessor: it runs next on the same thread.
    [ThreadStatic]
    private static JobRecord? nextOnThisWorker;

    [ThreadStatic]
    private static bool nextRunsAlone;

    /// <summary>One worker per core, leaving a core to the main thread, and at least one.</summary>
    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    public static int WorkerCount => Volatile.Read(ref configuredWorkers);

    /// <summary>Jobs scheduled whose work has not finished yet (completed or not).</summary>
    internal static long JobsInFlight =>
        JobsScheduled.Value - JobsFinishedOffWorkers.Value
        - jobsFinishedByRetiredWorkers - (workers?.JobsFinished ?? 0);

    /// <summary>
    /// Replaces the worker pool with <paramref name="workerCount"/> threads (0: the main thread
    /// runs everything). Jobs already scheduled run to the end first; their handles stay valid.
    /// </summary>
    public static void Configure(int workerCount)
    {
        if (workerCount < 0 || workerCount > MaxWorkerCount)
            throw new ArgumentOutOfRangeException(nameof(workerCount), workerCount, $"A worker count is 0 to {MaxWorkerCount}");
        EnsureSchedulingThread();
        lock (Gate)
        {
            DrainInFlightJobs();
            if (workers != null)
            {
                workers.Stop();
                jobsFinishedByRetiredWorkers += workers.JobsFinished;
                workers = null;
            }
            Volatile.Write(ref configuredWorkers, workerCount);
        }
    }

    public static JobHandle Schedule<T>(T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor => Schedule(job, length, batchSize, dependsOn, keptForMainThread: false);

    /// <summary>
    /// Schedules a job that is never offered to the workers: the main thread runs it, in
    /// dependency order, once it is ready and the main thread completes a job (this one, one
    /// that waits on it, or any other: it does what only it can do first). For work so
    /// small that handing it to another thread costs more than doing it. A job it depends on
    /// may run anywhere; if that one finishes on a worker, this one is offered like any other.
    /// </summary>
    public static JobHandle ScheduleOnMainThread<T>(T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor => Schedule(job, length, batchSize, dependsOn, keptForMainThread: true);

    private static JobHandle Schedule<T>(T job, int length, int batchSize, JobHandle dependsOn, bool keptForMainThread)
        where T : struct, IJobParallelFor
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A job's length cannot be negative");
        if (batchSize < 1)
            throw new ArgumentOutOfRangeException(nameof(batchSize), batchSize, "A batch holds at least one index");
        EnsureSchedulingThread();
        EnsureWorkers();

        var record = JobRecord<T>.Rent(job, length, batchSize);
        record.KeptForMainThread = keptForMainThread;
        var handle = new JobHandle(record, record.Version);
        JobsScheduled.Increment();
        record.SetDependency(dependsOn);
        record.EndScheduling();
        return handle;
    }

    /// <summary>
    /// Makes ready <paramref name="records"/> job records of type <typeparamref name="T"/> ahead of
    /// play, so scheduling up to that many at once (before they complete) allocates nothing.
    /// </summary>
    public static void Prewarm<T>(int records)
        where T : struct, IJobParallelFor => JobRecord<T>.Prewarm(records);

    /// <summary>Runs every index of <paramref name="job"/> on the calling thread, in order.</summary>
    public static void Run<T>(T job, int length)
        where T : struct, IJobParallelFor
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A job's length cannot be negative");
        for (var i = 0; i < length; i++)
            job.Execute(i);
    }

    /// <summary>Runs every index of <paramref name="job"/> on the calling thread as one batch.</summary>
    public static void RunBatch<T>(T job, int length)
        where T : struct, IJobParallelForBatch
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A job's length cannot be negative");
        if (length > 0)
            job.ExecuteBatch(0, length);
    }

    internal static JobHandle Combine(ReadOnlySpan<JobHandle> handles)
    {
        EnsureSchedulingThread();
        var record = CombinedJobRecord.Rent(handles);
        if (record == null)
            return default;
        var handle = new JobHandle(record, record.Version);
        JobsScheduled.Increment();
        record.EndScheduling();
        return handle;
    }

    internal static void Complete(JobHandle handle)
    {
        EnsureSchedulingThread();
        if (!handle.IsLive)
            return;
        WaitUntilDone(handle.record!);
        ReleaseChain(handle);
    }

    /// <summary>
    /// Returns a completed job and every job it depended on to their pools, logging any fault.
    /// A dependency completed through another handle is already gone and is skipped.
    /// </summary>
    internal static void ReleaseChain(JobHandle handle)
    {
        while (handle.IsLive)
        {
            var record = handle.record!;
            // A dependency sets its done flag a moment after waking its dependents.
            WaitUntilDone(record);
            var next = record.Dependency;
            record.ReportFault();
            record.ReleaseExtraDependencies();
            record.Release();
            handle = next;
        }
    }

    /// <summary>
    /// Offers a job whose dependencies are done. A worker keeps the next job of its chain for
    /// itself and runs it alone (no queue traffic, no atomic step per batch, warm caches):
    /// splitting a job of a few batches over threads costs more than it saves. Only a large
    /// one is shared, and only while another thread is idle and nothing else is on offer.
    /// </summary>
    internal static void Enqueue(JobRecord record)
    {
        if (record.KeptForMainThread && !isWorkerThread)
        {
            KeptReady.Enqueue(record);
            return;
        }
        if (isWorkerThread && nextOnThisWorker == null)
        {
            nextOnThisWorker = record;
            nextRunsAlone = record.BatchCount < SharedContinuationBatches || IdleThreads.Value == 0 || !Queue.LooksEmpty;
            if (nextRunsAlone)
                return;
        }
        record.OpenBatches();
        Queue.Push(record);
    }

    /// <summary>The job this worker kept for itself, if any, and whether it is its alone.</summary>
    internal static JobRecord? TakeJobKeptByThisWorker(out bool alone)
    {
        var job = nextOnThisWorker;
        alone = nextRunsAlone;
        nextOnThisWorker = null;
        return job;
    }

    internal static void EnterIdle() => IdleThreads.Increment();

    internal static void LeaveIdle() => IdleThreads.Decrement();

    internal static void CountJobFinished()
    {
        if (finishedOnThisWorker != null)
            finishedOnThisWorker.AddByOwner();
        else
            JobsFinishedOffWorkers.Increment();
    }

    internal static void WakeMainThread() => Queue.WakeEveryone();

    internal static void MarkWorkerThread(PaddedCounter finished)
    {
        isWorkerThread = true;
        finishedOnThisWorker = finished;
    }

    internal static void EnterJob() => jobDepth++;

    internal static void LeaveJob() => jobDepth--;

    private static void EnsureSchedulingThread()
    {
        if (isWorkerThread || jobDepth > 0)
            throw new InvalidOperationException("Jobs are scheduled and completed on the main thread, never from inside a job");
    }

    private static void EnsureWorkers()
    {
        if (workers != null || configuredWorkers == 0)
            return;
        lock (Gate)
            workers ??= new JobWorkerPool(Queue, configuredWorkers);
    }

    private static void WaitUntilDone(JobRecord record)
    {
        var idleRounds = 0;
        try
        {
            while (!record.IsDone)
            {
                if (RunKeptJob() || HelpWithOneJob(record))
                {
                    if (idleRounds > 0)
                        LeaveIdle();
                    idleRounds = 0;
                    continue;
                }
                if (idleRounds++ == 0)
                    EnterIdle();
                if (idleRounds < CompleteSpinRounds)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                Queue.WaitForWorkOrDone(record);
                idleRounds = 1;
            }
        }
        finally
        {
            if (idleRounds > 0)
                LeaveIdle();
        }
    }

    /// <summary>Runs the oldest ready job kept for the main thread, whole; false when there is none.</summary>
    private static bool RunKeptJob()
    {
        if (!KeptReady.TryDequeue(out var job))
            return false;
        job.RunAlone();
        return true;
    }

    /// <summary>Runs batches of the oldest ready job until it or <paramref name="awaited"/> is done.</summary>
    private static bool HelpWithOneJob(JobRecord awaited)
    {
        var job = Queue.TryTake();
        if (job == null)
            return false;
        while (!awaited.IsDone && job.TryRunBatch())
        {
        }
        return true;
    }

    private static void DrainInFlightJobs()
    {
        while (JobsInFlight > 0)
        {
            if (!HelpWithAnyJob())
                Thread.Yield();
        }
    }

    private static bool HelpWithAnyJob()
    {
        if (RunKeptJob())
            return true;
        var job = Queue.TryTake();
        if (job == null)
            return false;
        while (job.TryRunBatch())
        {
        }
        return true;
    }
}
