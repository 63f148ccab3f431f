/*
 * Checks that scheduling and completing job chains allocates nothing on the calling thread once
 * warmed up. `RunFrames` schedules eight chains per frame and completes them; 50 frames serve as
 * warm-up and the next 500 are measured. The handle array and the data arrays are created
 * beforehand and reused, so they stay out of the measurement.
 */
using static Morvane.Engine.Tests.Jobs.TestJobs;

namespace Morvane.Engine.Tests.Jobs;

public class JobAllocationTests
{
    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Scheduling_and_completing_chains_allocates_nothing_once_warmed_up(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        var (a, b, c) = (new int[600], new int[600], new int[600]);
        var handles = new JobHandle[8];
        RunFrames(50, handles, a, b, c);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(500, handles, a, b, c);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the chains really ran: `Fill` writes 1 to 600, so the reversed and doubled
        // output starts 1200, 1198 and ends with 2.
        Assert.Equal(Enumerable.Range(1, 600).Reverse().Select(v => v * 2), b);
    }

    /// <summary>A frame's worth of independent chains, with a combined dependency and an empty job.</summary>
    private static void RunFrames(int frames, JobHandle[] handles, int[] a, int[] b, int[] c)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            for (var h = 0; h < handles.Length; h++)
            {
                var fill = new Fill { output = a }.Schedule(a.Length, 64);
                var count = new CountVisits { visits = c }.Schedule(c.Length, 64);
                var both = JobHandle.CombineDependencies(fill, count);
                // The job of length 0 has no index to execute, yet it must pass its dependency on:
                // `ReverseDouble` reads what `Fill` writes and reaches it solely through this
                // link.
                var empty = new CountVisits { visits = c }.Schedule(0, 64, both);
                handles[h] = new ReverseDouble { input = a, output = b }.Schedule(a.Length, 64, empty);
            }
            for (var h = handles.Length - 1; h >= 0; h--)
                handles[h].Complete();
        }
    }

    private struct Fill : IJobParallelFor
    {
        public int[] output;

        public void Execute(int index) => output[index] = index + 1;
    }
}
