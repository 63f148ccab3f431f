/*
 * Checks the rules of completing jobs: repeated completion, reused records, failing jobs, refused
 * arguments and the direct `Run`. Most tests open a `JobWorkerScope`, schedule small jobs,
 * complete them, and then read the arrays the jobs marked or the errors caught by `LogCapture`. A
 * job scheduled this way reports a throw through the log and lets its chain go on, whereas `Run`
 * passes the exception to its caller.
 */
using static Morvane.Engine.Tests.Jobs.TestJobs;

namespace Morvane.Engine.Tests.Jobs;

public class JobCompletionTests
{
    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Completing_again_or_completing_a_dependency_already_completed_through_its_chain_is_harmless(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        var visits = new int[300];
        var first = new CountVisits { visits = visits }.Schedule(visits.Length, 64);
        var second = new CountVisits { visits = visits }.Schedule(visits.Length, 64, first);

        // Completing the end of the chain also completes `first`, so the calls after it find
        // nothing left to do. Counts of exactly 2 show that no job ran again.
        second.Complete();
        second.Complete();
        first.Complete();
        default(JobHandle).Complete();

        Assert.True(first.IsCompleted && second.IsCompleted && default(JobHandle).IsCompleted);
        Assert.All(visits, count => Assert.Equal(2, count));
        // Depends on a handle that is already complete, which must count as satisfied and not hold
        // the new job back.
        var after = new CountVisits { visits = visits }.Schedule(visits.Length, 64, first);
        after.Complete();
        Assert.All(visits, count => Assert.Equal(3, count));
    }

    [Fact]
    public void A_completed_handle_stays_completed_while_its_reused_record_runs_another_job()
    {
        using var scope = new JobWorkerScope(0);
        var visits = new int[100];
        var old = new CountVisits { visits = visits }.Schedule(visits.Length, 64);
        old.Complete();

        // With no workers the new job waits for its Complete, so it is still pending here.
        var reuse = new CountVisits { visits = visits }.Schedule(visits.Length, 64);
        Assert.False(reuse.IsCompleted);
        Assert.True(old.IsCompleted);
        // Completing the old handle again must neither run nor finish the job that now occupies
        // its record.
        old.Complete();
        Assert.False(reuse.IsCompleted);

        reuse.Complete();
        Assert.All(visits, count => Assert.Equal(2, count));
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void A_throwing_job_is_logged_once_its_handle_completes_and_its_chain_goes_on(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        using var log = new LogCapture();
        const int n = 200;
        var (seen, after) = (new int[n], new int[n]);

        var failing = new ThrowAt { failAt = 70, seen = seen }.Schedule(n, 64);
        // Depends on the failing job and must still run for every index.
        var next = new CountVisits { visits = after }.Schedule(n, 64, failing);
        next.Complete();
        failing.Complete();

        // Both handles were completed, yet the failure is logged a single time.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Job ThrowAt failed at index 70: System.InvalidOperationException: probe failed at 70", error);
        Assert.True(failing.IsCompleted && next.IsCompleted);
        Assert.All(after, count => Assert.Equal(1, count));
        // The failed batch (64..127) stops at the throw; the other batches run in full.
        for (var i = 0; i < n; i++)
            Assert.Equal(i is > 70 and < 128 ? 0 : 1, seen[i]);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void A_job_failing_in_every_batch_is_one_error_that_counts_the_others(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        using var log = new LogCapture();

        // 256 indices in batches of 64 make four batches, and each throws at its first index. One
        // failure is described in the error and the other three are counted.
        new ThrowAt { failAt = -1, seen = new int[256] }.Schedule(256, 64).Complete();

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("(and 3 more failed batches)", error);
        // A clean job afterwards must add no error, so nothing of the earlier failure may carry
        // over to it.
        new CountVisits { visits = new int[10] }.Schedule(10, 4).Complete();
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Scheduling_or_completing_from_inside_a_job_is_refused_as_a_job_fault(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        using var log = new LogCapture();

        // Four batches of one index each, all refused: the first job tries to schedule, the second
        // to complete. The calls made here on the main thread go through as usual.
        new ReenterScheduler { complete = false }.Schedule(4, 1).Complete();
        new ReenterScheduler { complete = true }.Schedule(4, 1).Complete();

        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        // Which batch gets reported depends on timing, so any index from 0 to 3 is accepted.
        Assert.All(errors, error => Assert.Matches(
            @"^Job ReenterScheduler failed at index [0-3] \(and 3 more failed batches\): System.InvalidOperationException: Jobs are scheduled and completed on the main thread, never from inside a job",
            error));
    }

    [Theory]
    [InlineData(-1, 64)]
    [InlineData(10, 0)]
    [InlineData(10, -5)]
    public void A_negative_length_or_a_batch_below_one_is_refused(int length, int batch)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CountVisits { visits = new int[1] }.Schedule(length, batch));
    }

    /// <summary>
    /// The two values just outside the accepted range, which runs from 0 to `MaxWorkerCount`
    /// inclusive.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(JobScheduler.MaxWorkerCount + 1)]
    public void A_worker_count_out_of_range_is_refused(int workers)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JobScheduler.Configure(workers));
    }

    [Fact]
    public void Run_executes_every_index_in_order_on_the_caller_and_lets_a_throw_through()
    {
        var order = new List<int>();
        // `Record` appends to a plain list and asserts the thread, which works because `Run` stays
        // on the caller. A failed assertion inside the job would surface here, as `Run` lets
        // exceptions through.
        new Record { order = order, thread = Environment.CurrentManagedThreadId }.Run(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);

        // The exception arrives with its own type and message, not wrapped and not turned into a
        // log entry.
        var exception = Assert.Throws<InvalidOperationException>(() => new ThrowAt { failAt = 2, seen = new int[5] }.Run(5));
        Assert.Equal("probe failed at 2", exception.Message);
    }

    /// <summary>Marks each index it reaches and throws at one of them (every one for −1).</summary>
    private struct ThrowAt : IJobParallelFor
    {
        public int failAt;
        public int[] seen;

        public void Execute(int index)
        {
            // Marked before the throw, so the tests can tell an index that failed from one that
            // was never reached.
            seen[index] = 1;
            if (failAt < 0 || index == failAt)
                throw new InvalidOperationException("probe failed at " + index);
        }
    }

    private struct ReenterScheduler : IJobParallelFor
    {
        public bool complete;

        public void Execute(int index)
        {
            // Completing a default handle is harmless on the main thread, so a refusal here is due
            // to the call coming from inside a job.
            if (complete)
                default(JobHandle).Complete();
            else
                new CountVisits { visits = new int[1] }.Schedule(1, 1);
        }
    }

    private struct Record : IJobParallelFor
    {
        public List<int> order;
        public int thread;

        public void Execute(int index)
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            order.Add(index);
        }
    }
}
