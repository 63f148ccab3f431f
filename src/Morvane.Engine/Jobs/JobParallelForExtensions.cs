namespace Morvane.Engine;

/// <summary>Schedules or runs a parallel-for job: <c>job.Schedule(n, 64, previous)</c>.</summary>
public static class JobParallelForExtensions
{
    /// <summary>
    /// Queues <paramref name="job"/> over <paramref name="length"/> indices in batches of
    /// <paramref name="batchSize"/>; it starts only after <paramref name="dependsOn"/> has finished.
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor =>
        JobScheduler.Schedule(job, length, batchSize, dependsOn);

    /// <summary>
    /// Like <see cref="Schedule{T}"/>, but never offered to the workers: the main thread runs
    /// the job while it completes jobs (see <see cref="JobScheduler.ScheduleOnMainThread{T}"/>).
    /// </summary>
    public static JobHandle ScheduleOnMainThread<T>(this T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor =>
        JobScheduler.ScheduleOnMainThread(job, length, batchSize, dependsOn);

    /// <summary>Runs every index at once on the calling thread; an exception reaches the caller.</summary>
    public static void Run<T>(this T job, int length)
        where T : struct, IJobParallelFor =>
        JobScheduler.Run(job, length);
}
