namespace Morvane.Engine;

/// <summary>
/// A record holding a job of type <typeparamref name="T"/> by value: no boxing, no closure,
/// and one pool per job type so steady scheduling allocates nothing.
/// </summary>
internal sealed class JobRecord<T> : JobRecord
    where T : struct, IJobParallelFor
{
    private static readonly Stack<JobRecord<T>> Pool = new();
    private static int created;

    private T job;

    public override string JobName => typeof(T).Name;

    public static JobRecord<T> Rent(in T job, int length, int batchSize)
    {
        JobRecord<T>? record;
        lock (Pool)
            Pool.TryPop(out record);
        record ??= Create();
        record.job = job;
        record.Begin(length, batchSize);
        return record;
    }

    /// <summary>Builds records until <paramref name="count"/> exist, so that many jobs of this type in flight at once allocate nothing.</summary>
    public static void Prewarm(int count)
    {
        lock (Pool)
        {
            Pool.EnsureCapacity(count);
            while (created < count)
                Pool.Push(Create());
        }
    }

    private static JobRecord<T> Create()
    {
        Interlocked.Increment(ref created);
        return new JobRecord<T>();
    }

    protected override void ExecuteRange(int start, int end)
    {
        var copy = job;
        var index = start;
        try
        {
            for (; index < end; index++)
                copy.Execute(index);
        }
        catch (Exception e)
        {
            RecordFault(e, index);
        }
    }

    protected override void Recycle()
    {
        // Drop the job's views of its buffers so a pooled record keeps nothing alive.
        job = default;
        lock (Pool)
            Pool.Push(this);
    }
}
