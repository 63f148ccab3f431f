namespace Morvane.Engine;

/// <summary>
/// A parallel-for job that can also run a whole range of indices in one call, for jobs whose
/// items are cheaper taken together (shared set-up, several items per instruction). A batch must
/// leave exactly what <see cref="IJobParallelFor.Execute"/> over the same indices in order leaves.
/// </summary>
public interface IJobParallelForBatch : IJobParallelFor
{
    void ExecuteBatch(int start, int count);
}
