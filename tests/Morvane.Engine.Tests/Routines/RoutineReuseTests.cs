/*
 * Checks when StartCoroutine may put a new routine on a Coroutine handle passed back to it, and
 * when it must return another one. The tests start Count routines, which write a number at each
 * step, so the lists show which routines ran and how far, while Same and NotSame show whether the
 * handle was taken. A routine runs to its first yield inside StartCoroutine and then takes one
 * step per frame, and the expected numbers depend on that timing. A stopped routine stays listed
 * until the scheduler's next walk, so running a frame between stop and restart changes the result.
 */
using System.Collections;

namespace Morvane.Engine.Tests.Routines;

/// <summary>A handle passed back to StartCoroutine carries the new routine only once the old one is over and swept out.</summary>
public class RoutineReuseTests
{
    [Fact]
    public void A_finished_handle_carries_the_next_routine_which_steps_once_a_frame()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var first = new List<int>();
        var handle = runner.StartCoroutine(Count(first, 2));
        // The routine writes 0 at the start and 1 in frame 1, then ends in frame 2, so after three
        // frames it is over and its handle can be taken.
        host.RunFrames(3);
        Assert.True(handle!.IsDone);

        var second = new List<int>();
        var again = runner.StartCoroutine(Count(second, 3), handle);

        Assert.Same(handle, again);
        Assert.False(again!.IsDone);
        Assert.Equal(new[] { 0 }, second);
        host.RunFrames(1);
        // One frame adds one number. A handle listed twice would be stepped twice and show 2 here
        // already.
        Assert.Equal(new[] { 0, 1 }, second);
        host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, second);
        Assert.True(again.IsDone);
        Assert.Equal(new[] { 0, 1 }, first);
        Assert.Empty(runner.routines!);
    }

    [Fact]
    public void A_handle_still_running_is_not_taken_and_both_routines_go_on()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var (first, second) = (new List<int>(), new List<int>());
        var running = runner.StartCoroutine(Count(first, 3));

        var other = runner.StartCoroutine(Count(second, 3), running);

        Assert.NotSame(running, other);
        host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, first);
        Assert.Equal(new[] { 0, 1, 2 }, second);
    }

    [Fact]
    public void A_handle_stopped_but_not_yet_swept_out_is_not_taken()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var (first, second) = (new List<int>(), new List<int>());
        var stopped = runner.StartCoroutine(Count(first, 10));
        runner.StopCoroutine(stopped);

        // Still in the scheduler's list until its next walk: taking it would list it twice.
        var other = runner.StartCoroutine(Count(second, 3), stopped);

        Assert.NotSame(stopped, other);
        host.RunFrames(5);
        // Only the step taken inside StartCoroutine is there: the stop came before any frame, and
        // the later start did not revive the old routine.
        Assert.Equal(new[] { 0 }, first);
        Assert.Equal(new[] { 0, 1, 2 }, second);
    }

    [Fact]
    public void A_handle_finished_inside_this_walk_is_not_taken_by_a_routine_started_in_it()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var (victim, restarted) = (new List<int>(), new List<int>());
        // Started before the routine that stops it, so in frame 1 it still takes its step and
        // writes 1 before the stop. That is why victim ends as 0, 1.
        var target = runner.StartCoroutine(Count(victim, 10));
        Coroutine? started = null;
        runner.StartCoroutine(StopAndRestart(runner, () => target!, Count(restarted, 3), handle => started = handle));

        host.RunFrames(1);

        Assert.NotSame(target, started);
        host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, restarted);
        Assert.Equal(new[] { 0, 1 }, victim);
    }

    [Fact]
    public void A_handle_of_another_behaviour_is_not_taken()
    {
        using var host = new HeadlessHost();
        var (one, two) = (new GameObject("a").AddComponent<Runner>(), new GameObject("b").AddComponent<Runner>());
        // With no frames to wait for, the routine ends inside StartCoroutine and its handle is
        // done on return.
        var handle = one.StartCoroutine(Count(new List<int>(), 0));
        Assert.True(handle!.IsDone);

        var other = two.StartCoroutine(Count(new List<int>(), 2), handle);

        Assert.NotSame(handle, other);
        // Switching the second object off ends that object's routines, which shows that the new
        // routine belongs to it and not to the owner of the old handle.
        two.gameObject.SetActive(false);
        Assert.True(other!.IsDone);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_routine_stopped_and_restarted_on_its_handle_every_frame_leaves_nothing_in_its_behaviours_list()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        Coroutine? handle = null;
        for (var cycle = 0; cycle < 20; cycle++)
        {
            // The first cycle passes null and gets an ordinary start. Later cycles pass a handle
            // that was stopped and then given a frame to be swept out.
            handle = runner.StartCoroutine(Count(new List<int>(), 5), handle);
            runner.StopCoroutine(handle);
            host.RunFrames(1);
        }

        Assert.Empty(runner.routines!);
    }

    private static IEnumerator StopAndRestart(Runner runner, Func<Coroutine> target, IEnumerator next, Action<Coroutine?> started)
    {
        // Waiting one frame moves the stop and the restart into the scheduler's walk; without it
        // they would run inside StartCoroutine, before any walk.
        yield return null;
        runner.StopCoroutine(target());
        started(runner.StartCoroutine(next, target()));
    }

    /// <summary>
    /// Writes 0 at the start and one more number per frame. With frames at 3 it has written 0, 1, 2
    /// after two frames and ends in the third; with 0 it ends at once and writes nothing.
    /// </summary>
    private static IEnumerator Count(List<int> steps, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private sealed class Runner : Behaviour
    {
    }
}
