namespace Morvane.Engine;

/// <summary>
/// A job run over the indices 0..n-1 in batches spread over the worker threads. Jobs are structs
/// holding plain values and views of shared buffers; each batch runs on its own copy of the
/// struct, so fields written inside <see cref="Execute"/> are scratch and never seen again.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
