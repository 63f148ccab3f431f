namespace Morvane.Engine;

/// <summary>
/// Names one scheduled job (and, through it, everything it depends on). The default handle is
/// an already finished job. A handle outlives its job: once completed, <see cref="Complete"/>
/// does nothing and <see cref="IsCompleted"/> stays true.
/// </summary>
public readonly struct JobHandle
{
    internal readonly JobRecord? record;
    internal readonly int version;

    internal JobHandle(JobRecord record, int version)
    {
        this.record = record;
        this.version = version;
    }

    /// <summary>True once the job and every job it depends on have run.</summary>
    public bool IsCompleted => !IsLive || record!.IsDone;

    /// <summary>
    /// Waits on the calling (main) thread until the job and its dependencies have run, helping
    /// with ready batches meanwhile. A job that threw is logged as an error here, once.
    /// </summary>
    public void Complete() => JobScheduler.Complete(this);

    /// <summary>False for the default handle and for a job that has already been completed.</summary>
    internal bool IsLive => record != null && record.Version == version;

    public static JobHandle CombineDependencies(JobHandle first, JobHandle second) =>
        JobScheduler.Combine([first, second]);

    public static JobHandle CombineDependencies(JobHandle first, JobHandle second, JobHandle third) =>
        JobScheduler.Combine([first, second, third]);

    /// <summary>A handle that completes when every one of <paramref name="handles"/> has.</summary>
    public static JobHandle CombineDependencies(ReadOnlySpan<JobHandle> handles) => JobScheduler.Combine(handles);
}
