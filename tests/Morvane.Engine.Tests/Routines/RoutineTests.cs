/*
 * Pins down when coroutines run, wait and end, with a headless host advancing frames on request.
 * Each test creates the host first, then an object with a behaviour on it, and lets an iterator
 * write to a list or flag. What has been written after a known number of frames shows when the
 * iterator was resumed.
 */
using System.Collections;

namespace Morvane.Engine.Tests.Routines;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_per_later_frame()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<RoutineHost>();
        var steps = new List<int>();
        // StartCoroutine itself runs the body to its first yield, so 0 is there before a frame has
        // passed. The next frame adds 1, the one after adds 2, and then the loop ends.
        runner.StartCoroutine(Count(steps, 3));
        Assert.Equal(new[] { 0 }, steps);

        host.RunFrames(1);
        Assert.Equal(new[] { 0, 1 }, steps);
        host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
    }

    [Fact]
    public void WaitForSeconds_follows_scaled_time_and_stalls_at_time_scale_zero()
    {
        using var host = new HeadlessHost(new HostOptions { FrameSeconds = 0.1f });
        var runner = new GameObject("r").AddComponent<RoutineHost>();
        var done = false;
        runner.StartCoroutine(WaitThen(1.5f, () => done = true));

        // At 0.1 s a frame these ten use up 1.0 s of the 1.5 s wait. The hundred at scale zero add
        // nothing, four more reach 1.4 s, and the fifteenth scaled frame completes it.
        host.RunFrames(10);
        Time.timeScale = 0;
        host.RunFrames(100);
        Assert.False(done);

        Time.timeScale = 1;
        host.RunFrames(4);
        Assert.False(done);
        host.RunFrames(1);
        Assert.True(done);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<EndOfFrameRecorder>();
        host.RunFrames(1);
        Assert.Equal(new[] { "Update", "LateUpdate", "EndOfFrame" }, recorder.journal);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<RoutineHost>();
        var steps = new List<int>();
        runner.StartCoroutine(Count(steps, 100));
        runner.enabled = false;
        host.RunFrames(2);
        // The 0 came from the start itself, 1 and 2 from the two frames run while disabled.
        Assert.Equal(3, steps.Count);

        runner.gameObject.SetActive(false);
        runner.gameObject.SetActive(true);
        // Reactivating the object does not revive the routine, though Count had 97 steps left.
        host.RunFrames(3);
        Assert.Equal(3, steps.Count);
        Assert.Null(new GameObject("off").AddComponentInactive<RoutineHost>().StartCoroutine(Count(steps, 1)));
    }

    [Fact]
    public void Nested_routines_and_stop_by_handle()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<RoutineHost>();
        var order = new List<string>();
        runner.StartCoroutine(Outer(runner, order));
        host.RunFrames(5);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-done" }, order);

        var steps = new List<int>();
        var handle = runner.StartCoroutine(Count(steps, 10));
        runner.StopCoroutine(handle);
        host.RunFrames(3);
        Assert.Equal(new[] { 0 }, steps);
        // A stopped routine counts as done too; its 0 was recorded before the stop.
        Assert.True(handle!.IsDone);
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_ends_quietly()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var runner = new GameObject("r").AddComponent<RoutineHost>();
        var after = false;
        runner.StartCoroutine(HideSelf(runner.gameObject, () => after = true));
        host.RunFrames(3);
        Assert.False(runner.gameObject.activeSelf);
        Assert.True(after);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private static IEnumerator HideSelf(GameObject obj, Action after)
    {
        // Waiting a frame makes the host resume the routine before it switches its object off. The
        // stop cannot interrupt a step already under way, so the call to after still runs.
        yield return null;
        obj.SetActive(false);
        after();
    }

    private static IEnumerator Count(List<int> steps, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private static IEnumerator Outer(RoutineHost runner, List<string> order)
    {
        order.Add("outer");
        // Inner runs to its own yield inside this StartCoroutine call, so "inner" is recorded
        // before Outer waits. Yielding the handle holds Outer back until Inner has ended.
        yield return runner.StartCoroutine(Inner(order));
        order.Add("outer-done");
    }

    private static IEnumerator Inner(List<string> order)
    {
        order.Add("inner");
        yield return null;
        order.Add("inner-done");
    }

    private sealed class RoutineHost : Behaviour
    {
    }

    private sealed class EndOfFrameRecorder : Behaviour
    {
        public readonly List<string> journal = new();

        protected override void Start() => StartCoroutine(AtEnd());

        protected override void Update()
        {
            // The count guards admit an entry only in its expected place: had the routine resumed
            // before Update, the list would hold one entry and "Update" would be missing.
            if (journal.Count == 0)
                journal.Add("Update");
        }

        protected override void LateUpdate()
        {
            if (journal.Count == 1)
                journal.Add("LateUpdate");
        }

        private IEnumerator AtEnd()
        {
            yield return new WaitForEndOfFrame();
            journal.Add("EndOfFrame");
        }
    }
}

internal static class InactiveObjectExtensions
{
    public static T AddComponentInactive<T>(this GameObject obj) where T : Component, new()
    {
        // Must come before AddComponent, so that the component joins an object that is already
        // inactive. The object is left that way.
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
