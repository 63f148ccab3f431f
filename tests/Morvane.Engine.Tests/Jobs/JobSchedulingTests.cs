/*
 * Exercises the job scheduler's promises: full coverage of the index range, dependency order,
 * sharing between threads and the in-flight count. Each test opens a JobWorkerScope, schedules
 * jobs that leave traces in plain arrays, completes the last handle of a chain and then reads the
 * arrays. The worker count is global to the scheduler, so the scope must outlive the jobs.
 * Theories repeat a scenario over several worker counts, including zero, where the completing
 * thread does the work.
 */
using static Morvane.Engine.Tests.Jobs.TestJobs;

namespace Morvane.Engine.Tests.Jobs;

public class JobSchedulingTests
{
    public static TheoryData<int, int, int> Coverage()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var workers in JobWorkerScope.WorkerCounts)
        {
            // The pairs sit around the batch edges: 63 is one short batch, 65 leaves a second
            // batch with a single index, 1000 by 5000 has a batch larger than the job, and 100,000
            // by 64 gives 1563 batches with 32 indices in the last. With four worker counts that
            // makes 32 cases.
            foreach (var (length, batch) in new[] { (1, 64), (63, 64), (64, 64), (65, 64), (1000, 64), (1000, 1), (1000, 5000), (100_000, 64) })
                data.Add(workers, length, batch);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Batches_cover_every_index_exactly_once(int workers, int length, int batch)
    {
        using var scope = new JobWorkerScope(workers);
        var visits = new int[length];

        // The increment in CountVisits is atomic, so an index run twice at the same moment still
        // shows as 2, and a skipped one stays 0.
        new CountVisits { visits = visits }.Schedule(length, batch).Complete();

        Assert.All(visits, count => Assert.Equal(1, count));
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Each_job_of_a_chain_sees_the_finished_result_of_the_one_before(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        const int n = 2000;
        var (a, b, c) = (new int[n], new int[n], new int[n]);

        var fill = new SlowFill { output = a }.Schedule(n, 64);
        var reverse = new ReverseDouble { input = a, output = b }.Schedule(n, 64, fill);
        new Scatter { input = b, output = c }.Schedule(n, 64, reverse).Complete();

        // ReverseDouble leaves b[j] = (n - j) * 2, and Scatter reads j = i * 7 % n and adds 1. For
        // i = 300, j is 2100 % 2000 = 100, so c[300] is 1900 * 2 + 1 = 3801. A job that started
        // early would have read zeros and broken the sum.
        for (var i = 0; i < n; i++)
            Assert.Equal((n - i * 7 % n) * 2 + 1, c[i]);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void A_combined_dependency_waits_for_every_part(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        const int n = 1500;
        var (a, b, c) = (new int[n], new int[n], new int[n]);

        var first = new SlowFill { output = a }.Schedule(n, 64);
        var second = new SlowFill { output = b }.Schedule(n, 64);
        var both = JobHandle.CombineDependencies(first, second);
        // This job reads only a. The later check of b therefore shows that the combined handle
        // waited for the second fill as well, although no job uses its data.
        new ReverseDouble { input = a, output = c }.Schedule(n, 64, both).Complete();

        Assert.Equal(Enumerable.Range(1, n).Reverse().Select(v => v * 2), c);
        Assert.True(first.IsCompleted && second.IsCompleted && both.IsCompleted);
        Assert.Equal(Enumerable.Range(1, n), b);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Empty_jobs_complete_and_pass_their_dependency_on(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        const int n = 1000;
        var (a, b) = (new int[n], new int[n]);

        // With nothing to run and nothing to wait for, the job has to be complete as soon as it is
        // scheduled, even with no workers to pick it up.
        var alone = new CountVisits { visits = Array.Empty<int>() }.Schedule(0, 64);
        Assert.True(alone.IsCompleted);

        var fill = new SlowFill { output = a }.Schedule(n, 64);
        // An empty job behind a pending one must not count as done before it. If the link to fill
        // were dropped here, ReverseDouble could read zeros from a.
        var empty = new CountVisits { visits = Array.Empty<int>() }.Schedule(0, 64, fill);
        // Combines a default handle, which stands for no dependency, with a finished one; the
        // result must not hold back or break the next combination.
        var combinedNothing = JobHandle.CombineDependencies(default, alone);
        new ReverseDouble { input = a, output = b }.Schedule(n, 64, JobHandle.CombineDependencies(empty, combinedNothing)).Complete();

        Assert.True(empty.IsCompleted);
        Assert.Equal(Enumerable.Range(1, n).Reverse().Select(v => v * 2), b);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.ThreadedCounts), MemberType = typeof(JobWorkerScope))]
    public void Independent_chains_run_at_the_same_time(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        // The count of two is reached only if both jobs are inside Execute together. Run one after
        // the other, the earlier job would time out and record false while the later one recorded
        // true.
        using var bothStarted = new CountdownEvent(2);
        var metTheOther = new bool[2];

        var first = new Rendezvous { started = bothStarted, metTheOther = metTheOther, slot = 0 }.Schedule(1, 1);
        var second = new Rendezvous { started = bothStarted, metTheOther = metTheOther, slot = 1 }.Schedule(1, 1);
        // With a single worker the second thread has to be this one, which joins in by running a
        // job inside Complete.
        second.Complete();
        first.Complete();

        Assert.Equal(new[] { true, true }, metTheOther);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.ThreadedCounts), MemberType = typeof(JobWorkerScope))]
    public void A_large_job_made_ready_on_a_worker_is_shared_with_idle_threads(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        const int batches = 64;
        var threads = new int[batches];

        // The slow first job leaves the main thread idle in Complete by the time the big one is ready.
        var first = new SpinFor { iterations = 2_000_000 }.Schedule(1, 1);
        // A batch size of 1 makes 64 separate pieces that threads can take, and the dependency
        // means they become ready only when the first job ends.
        var big = new RecordThread { threads = threads, iterations = 50_000 }.Schedule(batches, 1, first);
        big.Complete();

        // Two distinct ids are enough, since with one worker the only other candidate is the main
        // thread waiting in Complete.
        Assert.True(threads.Distinct().Count() >= 2, "every batch ran on one thread");
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Workers_run_jobs_without_waiting_for_Complete_and_no_workers_means_Complete_runs_them(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        var visits = new int[500];

        var handle = new CountVisits { visits = visits }.Schedule(visits.Length, 64);

        // Without workers nothing may run before Complete. With workers the job has to finish by
        // itself, and SpinUntil returns false after ten seconds so that a stuck job fails the
        // test.
        if (workers == 0)
            Assert.False(handle.IsCompleted);
        else
            Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)));
        handle.Complete();
        Assert.True(handle.IsCompleted);
        Assert.All(visits, count => Assert.Equal(1, count));
    }

    [Fact]
    public void Changing_the_worker_count_finishes_the_jobs_already_scheduled()
    {
        using var scope = new JobWorkerScope(0);
        const int n = 700;
        var (a, b) = (new int[n], new int[n]);
        var fill = new SlowFill { output = a }.Schedule(n, 64);
        var reverse = new ReverseDouble { input = a, output = b }.Schedule(n, 64, fill);

        // With zero workers neither job has run yet, so Configure itself must drain the chain, in
        // dependency order, before it returns.
        JobScheduler.Configure(3);

        Assert.True(reverse.IsCompleted);
        Assert.Equal(Enumerable.Range(1, n).Reverse().Select(v => v * 2), b);
        // Completing a handle whose job was already finished by Configure must return normally and
        // leave the in-flight count at zero.
        reverse.Complete();
        Assert.Equal(3, JobScheduler.WorkerCount);
        Assert.Equal(0L, JobScheduler.JobsInFlight);
    }

    [Fact]
    public void A_job_seen_done_on_a_worker_is_no_longer_counted_in_flight()
    {
        using var scope = new JobWorkerScope(1);
        var visits = new int[1];
        // One ten-second limit, in Stopwatch ticks, covers all the rounds together rather than
        // each one.
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + 10 * System.Diagnostics.Stopwatch.Frequency;
        for (var round = 0; round < 20000; round++)
        {
            var handle = new CountVisits { visits = visits }.Schedule(1, 1);
            // Polls instead of calling Complete, because the check needs the worker to finish the
            // job and this thread to notice at the earliest moment. The many rounds give that
            // narrow race a chance to show.
            while (!handle.IsCompleted)
                Assert.True(System.Diagnostics.Stopwatch.GetTimestamp() < deadline, "the worker never finished the job");
            // Read at once: the worker may still be inside its finishing steps.
            Assert.Equal(0L, JobScheduler.JobsInFlight);
            handle.Complete();
        }
    }

    private struct SpinFor : IJobParallelFor
    {
        public int iterations;

        public void Execute(int index) => Thread.SpinWait(iterations);
    }

    /// <summary>
    /// Spins before noting the thread id, so that a batch lasts long enough for another thread to
    /// take some of the rest.
    /// </summary>
    private struct RecordThread : IJobParallelFor
    {
        public int[] threads;
        public int iterations;

        public void Execute(int index)
        {
            Thread.SpinWait(iterations);
            threads[index] = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Waits (bounded) until the other job has started too, and records whether it did.</summary>
    private struct Rendezvous : IJobParallelFor
    {
        public CountdownEvent started;
        public bool[] metTheOther;
        public int slot;

        public void Execute(int index)
        {
            started.Signal();
            // Wait returns true once the count reaches zero and false on timeout. Each job writes
            // its own slot, so the two results cannot overwrite each other.
            metTheOther[slot] = started.Wait(TimeSpan.FromSeconds(10));
        }
    }
}
