namespace Morvane.Engine;

/// <summary>
/// A record holding a job of type <typeparamref name="T"/> by value: no boxing, no closure,
/// and one pool per job type so steady scheduling allocates nothing.
/// </summary>
internal sealed class JobRecord<T> : JobRecord
    where T : struct, IJobParallelFor
{
    private static readonly Stack<JobRecord<T>> Pool = new();

    private T job;

    public override string JobName => typeof(T).Name;

    public static JobRecord<T> Rent(in T job, int length, int batchSize)
    {
        JobRecord<T>? record;
        lock (Pool)
            Pool.TryPop(out record);
        record ??= new JobRecord<T>();
        record.job = job;
        record.Begin(length, batchSize);
        return record;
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
