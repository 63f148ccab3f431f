/*
 * Covers jobs scheduled with ScheduleOnMainThread, which workers must leave alone until the main
 * thread completes them or changes the worker count. The tests mix such kept jobs with shared
 * ones, complete the last handle of a chain and compare the arrays with the result of running the
 * jobs in sequence. Most also check that JobsInFlight is back at zero, which would reveal a job
 * left behind in the scheduler's global state.
 */
using static Morvane.Engine.Tests.Jobs.TestJobs;

namespace Morvane.Engine.Tests.Jobs;

public class MainThreadJobTests
{
    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void A_job_kept_for_the_main_thread_is_left_by_the_workers_and_runs_on_the_main_thread_when_completed(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        var threads = new int[300];

        var kept = new RecordThread { threads = threads }.ScheduleOnMainThread(threads.Length, 64);
        // Skipped without workers, because the shared job would then wait for a Complete and the
        // spin below would time out.
        if (workers > 0)
        {
            // A job scheduled after it is taken and finished by the workers, without any Complete.
            var shared = new CountVisits { visits = new int[300] }.Schedule(300, 64);
            // The kept job is still pending here, so this also shows that it does not block work
            // queued after it.
            Assert.True(SpinWait.SpinUntil(() => shared.IsCompleted, TimeSpan.FromSeconds(10)));
            shared.Complete();
        }

        kept.Complete();
        // Every index must carry this thread's id; one that never ran would still hold 0.
        Assert.All(threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        Assert.Equal(0L, JobScheduler.JobsInFlight);
    }

    public static TheoryData<int, bool, bool, bool> Mixes()
    {
        var data = new TheoryData<int, bool, bool, bool>();
        foreach (var workers in JobWorkerScope.WorkerCounts)
        {
            // The mixes cover hand-overs in both directions. In (false, true, false) a shared fill
            // makes a kept job ready, and that job, once run on the main thread, releases a shared
            // one. Five mixes over four worker counts give 20 cases.
            foreach (var (fill, reverse, scatter) in new[] { (true, true, true), (false, true, false), (true, false, true), (false, false, true), (true, true, false) })
                data.Add(workers, fill, reverse, scatter);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Chains_mixing_kept_and_shared_jobs_give_the_sequential_result(int workers, bool keepFill, bool keepReverse, bool keepScatter)
    {
        using var scope = new JobWorkerScope(workers);
        const int n = 2000;
        var (a, b, c) = (new int[n], new int[n], new int[n]);

        var fill = Schedule(new SlowFill { output = a }, n, keepFill, default);
        var reverse = Schedule(new ReverseDouble { input = a, output = b }, n, keepReverse, fill);
        Schedule(new Scatter { input = b, output = c }, n, keepScatter, reverse).Complete();

        for (var i = 0; i < n; i++)
            Assert.Equal((n - i * 7 % n) * 2 + 1, c[i]);
        // Only the last handle was completed, so the two earlier jobs must have finished, and left
        // the in-flight count, through the dependency alone.
        Assert.True(fill.IsCompleted && reverse.IsCompleted);
        Assert.Equal(0L, JobScheduler.JobsInFlight);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Completing_the_last_of_many_kept_chains_runs_only_what_it_needs_and_later_completions_finish_the_rest(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        const int chains = 80;
        var outputs = new int[chains][];
        var handles = new JobHandle[chains];
        for (var h = 0; h < chains; h++)
        {
            outputs[h] = new int[100];
            var fill = new SlowFill { output = outputs[h] }.ScheduleOnMainThread(100, 64);
            handles[h] = new CountVisits { visits = outputs[h] }.ScheduleOnMainThread(100, 64, fill);
        }

        // Goes from newest to oldest, so the first Complete needs a chain that has 158 older kept
        // jobs queued ahead of it.
        for (var h = chains - 1; h >= 0; h--)
            handles[h].Complete();

        for (var h = 0; h < chains; h++)
            Assert.Equal(Enumerable.Range(2, 100), outputs[h]);
        Assert.Equal(0L, JobScheduler.JobsInFlight);
    }

    [Fact]
    public void Changing_the_worker_count_runs_the_kept_jobs_still_waiting()
    {
        using var scope = new JobWorkerScope(2);
        var visits = new int[500];
        var kept = new CountVisits { visits = visits }.ScheduleOnMainThread(visits.Length, 64);

        // No worker may take the kept job, so Configure has to run it on the calling thread before
        // switching counts.
        JobScheduler.Configure(1);

        Assert.True(kept.IsCompleted);
        Assert.All(visits, count => Assert.Equal(1, count));
        kept.Complete();
        Assert.Equal(0L, JobScheduler.JobsInFlight);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Scheduling_and_completing_kept_chains_allocates_nothing_once_warmed_up(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        var visits = new int[200];
        var handles = new JobHandle[24];
        // The warm-up frames let pools and first-time code allocate before the measurement begins.
        RunFrames(20, handles, visits);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(200, handles, visits);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 warm-up and 200 measured frames, each with 24 chains of two jobs, visit every index
        // 220 * 24 * 2 = 10,560 times.
        Assert.All(visits, count => Assert.Equal(220 * handles.Length * 2, count));
    }

    /// <summary>
    /// Schedules all the chains before completing any, so 48 jobs are pending at once with 24
    /// handles. Handles are completed newest first, and the first job of each chain is finished
    /// through its dependant.
    /// </summary>
    private static void RunFrames(int frames, JobHandle[] handles, int[] visits)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            for (var h = 0; h < handles.Length; h++)
            {
                var first = new CountVisits { visits = visits }.ScheduleOnMainThread(visits.Length, 64);
                handles[h] = new CountVisits { visits = visits }.ScheduleOnMainThread(visits.Length, 64, first);
            }
            for (var h = handles.Length - 1; h >= 0; h--)
                handles[h].Complete();
        }
    }

    /// <summary>
    /// Lets a chain choose kept or shared for each link while batch size and dependency stay the
    /// same. A default handle means no dependency.
    /// </summary>
    private static JobHandle Schedule<T>(T job, int length, bool keep, JobHandle dependsOn)
        where T : struct, IJobParallelFor =>
        keep ? job.ScheduleOnMainThread(length, 64, dependsOn) : job.Schedule(length, 64, dependsOn);

    private struct RecordThread : IJobParallelFor
    {
        public int[] threads;

        public void Execute(int index) => threads[index] = Environment.CurrentManagedThreadId;
    }
}
