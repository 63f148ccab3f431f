namespace Morvane.Engine;

/// <summary>A job with no work of its own that finishes when all of the jobs it combines have.</summary>
internal sealed class CombinedJobRecord : JobRecord
{
    private static readonly Stack<CombinedJobRecord> Pool = new();

    private readonly List<JobHandle> parts = new();

    public override string JobName => "CombineDependencies";

    /// <summary>A record waiting on every live handle, or null when all of them are already gone.</summary>
    public static CombinedJobRecord? Rent(ReadOnlySpan<JobHandle> handles)
    {
        var anyLive = false;
        foreach (var handle in handles)
            anyLive |= handle.IsLive;
        if (!anyLive)
            return null;

        CombinedJobRecord? record;
        lock (Pool)
            Pool.TryPop(out record);
        record ??= new CombinedJobRecord();
        record.Begin(0, 1);
        foreach (var handle in handles)
        {
            if (!handle.IsLive)
                continue;
            record.parts.Add(handle);
            record.AddDependency(handle);
        }
        return record;
    }

    public override void ReleaseExtraDependencies()
    {
        foreach (var part in parts)
            JobScheduler.ReleaseChain(part);
    }

    protected override void ExecuteRange(int start, int end)
    {
    }

    protected override void Recycle()
    {
        parts.Clear();
        lock (Pool)
            Pool.Push(this);
    }
}
