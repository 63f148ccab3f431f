/*
 * Checks that posted actions wait in the dispatcher's queue until a host step runs them on the
 * main thread. Each action records what it saw in a captured variable, which the test reads after
 * stepping. The dispatcher is static, so one test also checks that nothing carries over between
 * hosts.
 */
namespace Morvane.Engine.Tests.Ads;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_at_the_next_frame_in_order()
    {
        using var host = new HeadlessHost();
        MainThreadDispatcher.Attach(host.Loop);
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int order, int thread, int frame)>();
        var workers = Enumerable.Range(0, 4).Select(i => new Thread(() => MainThreadDispatcher.Post(() => ran.Add((i, Environment.CurrentManagedThreadId, Time.frameCount))))).ToList();
        foreach (var worker in workers)
        {
            worker.Start();
            // One after another, so the order of posting is known.
            worker.Join();
        }
        // The workers have ended, so all four posts are made, yet none may run before a step.
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(new[] { 0, 1, 2, 3 }, ran.Select(r => r.order));
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.All(ran, r => Assert.Equal(1, r.frame));
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame_and_a_failure_stops_nothing_else()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        MainThreadDispatcher.Attach(host.Loop);
        var frames = new List<int>();
        // Posted first, so the action after it runs only if the exception is caught and logged.
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("broken"));
        MainThreadDispatcher.Post(() =>
        {
            frames.Add(Time.frameCount);
            MainThreadDispatcher.Post(() => frames.Add(Time.frameCount));
        });

        host.Step();
        Assert.Equal(new[] { 1 }, frames);
        host.Step();
        // The inner post was made during frame 1 and must not join that frame's batch.
        Assert.Equal(new[] { 1, 2 }, frames);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_launch_forgets_work_posted_for_the_last_one()
    {
        var ran = false;
        using (var first = new HeadlessHost())
            MainThreadDispatcher.Post(() => ran = true);
        using var second = new HeadlessHost();
        MainThreadDispatcher.Attach(second.Loop);
        second.Step();
        // The action was posted under the first host and must be gone once the second has launched
        // and attached.
        Assert.False(ran);
    }
}
