namespace Morvane.Engine;

/// <summary>
/// The scheduler's state of one job: its batches, the jobs waiting on it and its fault. Records
/// are pooled and reused; the version tells a live handle from one whose job is long gone.
/// </summary>
internal abstract class JobRecord
{
    // Marks the dependent slot once the job has finished: nobody may wait on it any more.
    private static readonly object Sealed = new();

    // Almost every job has at most one dependent (the next job of its chain): it sits in this
    // slot, set and sealed with one atomic step each. Further dependents share a locked list.
    private object? firstDependent;
    private readonly List<JobRecord> moreDependents = new();
    private int moreDependentsAdders;
    private bool moreDependentsSealed;
    // One count more than the unfinished dependencies while the job is being scheduled, which
    // holds it back until all of them are registered.
    private int pendingDependencies = 1;
    // Batch claims: the high half is the number of batches open to claim (0 while the job is
    // closed), the low half the next batch to hand out. One atomic add reads both, so a worker
    // still holding this record from an earlier use can never claim a batch against the batch
    // count of a later job, nor start a job whose dependencies are not done.
    private long claims;
    private int unfinishedBatches;
    private int done;
    private int hasWaiter;
    private Exception? fault;
    private int faultIndex = -1;
    private int laterFaults;
    private int version;

    protected int length;
    protected int batchSize;
    protected int batchCount;

    public int Version => Volatile.Read(ref version);

    public bool IsDone => Volatile.Read(ref done) != 0;

    /// <summary>Readable only by the scheduling thread after the job is done.</summary>
    public JobHandle Dependency { get; private set; }

    public int BatchCount => batchCount;

    /// <summary>Never offered to workers: the main thread runs it when it completes a handle that waits on it.</summary>
    public bool KeptForMainThread { get; set; }

    public bool HasUnclaimedBatch
    {
        get
        {
            var state = Volatile.Read(ref claims);
            return (uint)state < (uint)(state >> 32);
        }
    }

    public abstract string JobName { get; }

    /// <summary>
    /// Sets the record up for a new job; the job only becomes ready in <see cref="EndScheduling"/>.
    /// Everything else was reset when the record was released, off the scheduling path.
    /// </summary>
    protected void Begin(int jobLength, int jobBatchSize)
    {
        length = jobLength;
        batchSize = jobBatchSize;
        batchCount = jobLength == 0 ? 0 : (int)(((long)jobLength + jobBatchSize - 1) / jobBatchSize);
        unfinishedBatches = batchCount;
    }

    /// <summary>Makes this job wait for <paramref name="handle"/> if that job is still running.</summary>
    public void AddDependency(JobHandle handle)
    {
        if (!handle.IsLive)
            return;
        Interlocked.Increment(ref pendingDependencies);
        if (!handle.record!.TryAddDependent(this))
            Interlocked.Decrement(ref pendingDependencies);
    }

    /// <summary>Remembered so completing this job also releases what it depended on.</summary>
    public void SetDependency(JobHandle handle)
    {
        Dependency = handle;
        AddDependency(handle);
    }

    public void EndScheduling() => DependencyDone();

    /// <summary>Claims and runs one batch; false when none is left to claim.</summary>
    public bool TryRunBatch()
    {
        var state = Interlocked.Increment(ref claims);
        var batch = (int)(uint)state - 1;
        if (batch >= (int)(state >> 32))
            return false;
        var start = batch * batchSize;
        var end = (int)Math.Min((long)start + batchSize, length);
        RunBatch(start, end);
        if (Interlocked.Decrement(ref unfinishedBatches) == 0)
            Finish();
        return true;
    }

    /// <summary>Lets any thread claim batches: the job has just been offered in the queue.</summary>
    public void OpenBatches() => Volatile.Write(ref claims, (long)batchCount << 32);

    /// <summary>
    /// Runs every batch on this thread, claiming nothing: for a job that no other thread can
    /// see (its batches stay closed), so it needs no atomic step per batch.
    /// </summary>
    public void RunAlone()
    {
        for (var start = 0; start < length; start += batchSize)
            RunBatch(start, (int)Math.Min((long)start + batchSize, length));
        Finish();
    }

    /// <summary>Arranges for <see cref="JobScheduler"/> to be woken when this job is done.</summary>
    public void MarkWaiter() => Interlocked.Exchange(ref hasWaiter, 1);

    /// <summary>Logs the job's fault (once: the record is released right after).</summary>
    public void ReportFault()
    {
        if (fault == null)
            return;
        var more = laterFaults > 0 ? $" (and {laterFaults} more failed batches)" : "";
        Debug.LogError($"Job {JobName} failed at index {faultIndex}{more}: {fault}");
    }

    /// <summary>Releases the records this one keeps besides <see cref="Dependency"/>.</summary>
    public virtual void ReleaseExtraDependencies()
    {
    }

    /// <summary>
    /// Invalidates every handle to this job, resets the record for its next use (here, while the
    /// main thread waits on other jobs, rather than when it schedules) and returns it to its pool.
    /// </summary>
    public void Release()
    {
        Interlocked.Increment(ref version);
        Volatile.Write(ref claims, 0);
        Dependency = default;
        firstDependent = null;
        moreDependents.Clear();
        moreDependentsAdders = 0;
        moreDependentsSealed = false;
        fault = null;
        faultIndex = -1;
        laterFaults = 0;
        hasWaiter = 0;
        done = 0;
        pendingDependencies = 1;
        KeptForMainThread = false;
        Recycle();
    }

    /// <summary>Runs indices start..end-1, handing a throw to <see cref="RecordFault"/>.</summary>
    protected abstract void ExecuteRange(int start, int end);

    protected abstract void Recycle();

    private void RunBatch(int start, int end)
    {
        JobScheduler.EnterJob();
        try
        {
            ExecuteRange(start, end);
        }
        finally
        {
            JobScheduler.LeaveJob();
        }
    }

    /// <summary>Keeps the first fault of the job; later ones are only counted.</summary>
    protected void RecordFault(Exception e, int index)
    {
        if (Interlocked.CompareExchange(ref fault, e, null) == null)
            faultIndex = index;
        else
            Interlocked.Increment(ref laterFaults);
    }

    /// <summary>False when this job has already finished, so there is nothing to wait for.</summary>
    private bool TryAddDependent(JobRecord dependent)
    {
        var seen = Interlocked.CompareExchange(ref firstDependent, dependent, null);
        if (seen == null)
            return true;
        if (seen == Sealed)
            return false;
        // Announce the adder before looking again: Finish seals the slot, then checks for adders.
        Interlocked.Increment(ref moreDependentsAdders);
        if (Volatile.Read(ref firstDependent) == Sealed)
            return false;
        lock (moreDependents)
        {
            if (moreDependentsSealed)
                return false;
            moreDependents.Add(dependent);
            return true;
        }
    }

    private void NotifyDependents()
    {
        if (Interlocked.Exchange(ref firstDependent, Sealed) is JobRecord first)
            first.DependencyDone();
        if (Volatile.Read(ref moreDependentsAdders) == 0)
            return;
        lock (moreDependents)
        {
            moreDependentsSealed = true;
            foreach (var dependent in moreDependents)
                dependent.DependencyDone();
        }
    }

    private void DependencyDone()
    {
        if (Interlocked.Decrement(ref pendingDependencies) != 0)
            return;
        if (batchCount == 0)
        {
            Finish();
            return;
        }
        JobScheduler.Enqueue(this);
    }

    private void Finish()
    {
        NotifyDependents();
        // Counted before it shows as done, so a thread that sees it done never still counts it in flight.
        JobScheduler.CountJobFinished();
        // From here on the main thread may release and reuse the record: touch nothing of it.
        Interlocked.Exchange(ref done, 1);
        if (Volatile.Read(ref hasWaiter) != 0)
            JobScheduler.WakeMainThread();
    }
}
