namespace Morvane.Engine.Tests.Jobs;

/// <summary>Runs a test on a given number of workers and puts the machine's default back after.</summary>
public sealed class JobWorkerScope : IDisposable
{
    public JobWorkerScope(int workers)
    {
        JobScheduler.Configure(workers);
    }

    /// <summary>No workers (the main thread runs everything), one worker, and many.</summary>
    public static readonly int[] WorkerCounts = { 0, 1, 2, 8 };

    public static TheoryData<int> Counts => new(WorkerCounts);

    /// <summary>The counts with at least one worker thread.</summary>
    public static TheoryData<int> ThreadedCounts => new(WorkerCounts.Where(count => count > 0));

    public void Dispose() => JobScheduler.Configure(JobScheduler.DefaultWorkerCount);
}
