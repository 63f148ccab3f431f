/*
 * Checks that records built ahead by JobScheduler.Prewarm let the scheduling thread allocate
 * nothing. Both tests read GC.GetAllocatedBytesForCurrentThread before and after scheduling, so
 * allocations made on worker threads are not counted. The scheduler is shared static state, which
 * is why a JobWorkerScope sets the worker count first and restores the default at the end.
 */
namespace Morvane.Engine.Tests.Jobs;

public class JobPrewarmTests
{
    private const int Prewarmed = 24;

    [Fact]
    public void Scheduling_as_many_jobs_at_once_as_were_prewarmed_allocates_nothing_and_one_more_does()
    {
        using var scope = new JobWorkerScope(2);
        // Workers started and the handle paths warmed on another job type.
        new TestJobs.CountVisits { visits = new int[64] }.Schedule(64, 8).Complete();
        JobScheduler.Prewarm<PrewarmedJob>(Prewarmed);
        // The arrays are built before the first reading, because their own allocation would
        // otherwise show up in the measured bytes.
        var outputs = Enumerable.Range(0, Prewarmed + 1).Select(_ => new int[256]).ToArray();
        var handles = new JobHandle[Prewarmed + 1];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Prewarmed; i++)
            handles[i] = new PrewarmedJob { output = outputs[i], value = i }.Schedule(256, 32);
        var prewarmedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // No handle has been completed yet, so the test counts on all 24 prewarmed records still
        // being taken when this 25th job asks for one.
        handles[Prewarmed] = new PrewarmedJob { output = outputs[Prewarmed], value = Prewarmed }.Schedule(256, 32);
        var beyondBytes = GC.GetAllocatedBytesForCurrentThread() - before - prewarmedBytes;
        foreach (var handle in handles)
            handle.Complete();

        Assert.Equal(0, prewarmedBytes);
        Assert.True(beyondBytes > 0, "the record past the prewarmed ones is built when scheduled");
        for (var i = 0; i <= Prewarmed; i++)
            Assert.All(outputs[i], value => Assert.Equal(i, value));
    }

    [Fact]
    public void Prewarmed_records_go_back_to_the_pool_and_serve_every_later_round_without_allocating()
    {
        using var scope = new JobWorkerScope(0);
        JobScheduler.Prewarm<SecondJob>(4);
        JobScheduler.Prewarm<SecondJob>(2);
        var output = new int[16];
        var handles = new JobHandle[4];

        // The first round's completion runs code for the first time (which may allocate once).
        RunRound(handles, output);
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunRound(handles, output);
        RunRound(handles, output);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three rounds of four jobs each add 1 to every index, hence 12.
        Assert.All(output, value => Assert.Equal(12, value));
    }

    private static void RunRound(JobHandle[] handles, int[] output)
    {
        for (var i = 0; i < handles.Length; i++)
            handles[i] = new SecondJob { output = output }.Schedule(output.Length, 4);
        foreach (var handle in handles)
            handle.Complete();
    }

    private struct PrewarmedJob : IJobParallelFor
    {
        public int[] output;
        public int value;

        public void Execute(int index) => output[index] = value;
    }

    /// <summary>
    /// The increment is not atomic. That works here because the scope has no workers, so the jobs
    /// sharing one array run on the completing thread.
    /// </summary>
    private struct SecondJob : IJobParallelFor
    {
        public int[] output;

        public void Execute(int index) => output[index]++;
    }
}
