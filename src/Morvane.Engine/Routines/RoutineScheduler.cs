/*
 * Start runs a routine at once to its first wait and keeps it only if it is unfinished;
 * RunRoutines and RunEndOfFrame then walk the same list, resuming routines whose wait belongs to
 * their phase. Step drives a routine's stack of enumerators until SetWait records what it waits
 * for, and IsReady reads that record on later walks. A kept routine is held twice: here, marked by
 * queued, and in its owner's list, which Forget trims. Stopping one from outside only sets IsDone
 * here; RemoveFinished drops the entry when a walk ends.
 */
using System.Collections;

namespace Morvane.Engine;

/// <summary>
/// Steps the scene's routines: those waiting a frame or a time in the routines phase, those
/// waiting for the end of the frame after drawing. Routines started during a walk join the next.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> started = new();
    /// <summary>
    /// While set, Start puts new routines in started, so running keeps its length until the walk
    /// ends.
    /// </summary>
    private bool walking;

    public int Count => running.Count + started.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        Coroutine coroutine;
        // A finished handle still in running is refused, since restarting it would enter it in the
        // list twice.
        if (reuse != null && reuse.CanRestartFor(owner))
        {
            coroutine = reuse;
            coroutine.Restart(routine);
        }
        else
        {
            coroutine = new Coroutine(owner, routine);
        }
        (owner.routines ??= new List<Coroutine>()).Add(coroutine);
        // The owner lists the routine before this step, so StopAllCoroutines called from inside
        // the step reaches it.
        Step(coroutine);
        if (!coroutine.IsDone)
        {
            coroutine.queued = true;
            if (walking)
                started.Add(coroutine);
            else
                running.Add(coroutine);
        }
        return coroutine;
    }

    /// <summary>The routines phase: resume what waited a frame, a time or another routine.</summary>
    public void RunRoutines(double scaledTime, double unscaledTime) => Walk(endOfFrame: false, scaledTime, unscaledTime);

    /// <summary>After drawing: resume what waited for the end of the frame.</summary>
    public void RunEndOfFrame() => Walk(endOfFrame: true, 0, 0);

    public void Clear()
    {
        foreach (var routine in running)
            routine.queued = false;
        foreach (var routine in started)
            routine.queued = false;
        running.Clear();
        started.Clear();
    }

    private void Walk(bool endOfFrame, double scaledTime, double unscaledTime)
    {
        running.AddRange(started);
        started.Clear();
        walking = true;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            // A routine stopped by an earlier one in this same walk is skipped here.
            if (!routine.IsDone && IsReady(routine, endOfFrame, scaledTime, unscaledTime))
                Step(routine);
        }
        walking = false;
        RemoveFinished();
    }

    private static bool IsReady(Coroutine routine, bool endOfFrame, double scaledTime, double unscaledTime)
    {
        // No same-frame check here: a wait begun in this frame's routines phase ends after this
        // frame's drawing.
        if (endOfFrame)
            return routine.wait == Coroutine.WaitKind.EndOfFrame;
        // A frame or a time wait never ends in the frame that began it.
        if (routine.lastStepFrame == Time.frameCount && routine.wait != Coroutine.WaitKind.Routine)
            return false;
        // A routine waiting on another resumes in the same walk if the other finished earlier in
        // it, otherwise in the next routines phase.
        return routine.wait switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.ScaledSeconds => scaledTime >= routine.resumeAt,
            Coroutine.WaitKind.RealtimeSeconds => unscaledTime >= routine.resumeAt,
            Coroutine.WaitKind.Routine => routine.waitingOn!.IsDone,
            _ => false,
        };
    }

    /// <summary>Advances the routine to its next wait, descending into nested enumerators.</summary>
    private static void Step(Coroutine routine)
    {
        routine.lastStepFrame = Time.frameCount;
        while (routine.stack.Count > 0)
        {
            var top = routine.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // One failure ends the whole stack, outer enumerators included, but the walk goes
                // on to the other routines.
                Debug.LogError($"Routine of {routine.owner.GetType().Name} on '{routine.owner.name}' failed: {e}");
                routine.Stop();
                Forget(routine);
                return;
            }
            // The step itself may have stopped the routine (its object was deactivated).
            if (routine.IsDone)
                return;
            if (!moved)
            {
                routine.stack.Pop();
                continue;
            }
            // A nested enumerator starts within this same step, and when it ends its parent also
            // moves on without losing a frame.
            if (top.Current is IEnumerator nested)
            {
                routine.stack.Push(nested);
                continue;
            }
            SetWait(routine, top.Current);
            return;
        }
        routine.Finish();
        Forget(routine);
    }

    private static void SetWait(Coroutine routine, object? instruction)
    {
        switch (instruction)
        {
            case WaitForSeconds wait:
                routine.wait = Coroutine.WaitKind.ScaledSeconds;
                // The deadline is fixed at the yield: 0.5 seconds from time 2.0 gives 2.5, so a
                // frame at 2.4 waits and one at 2.6 resumes.
                routine.resumeAt = Time.timeAsDouble + wait.seconds;
                break;
            case WaitForSecondsRealtime wait:
                routine.wait = Coroutine.WaitKind.RealtimeSeconds;
                routine.resumeAt = Time.unscaledTimeAsDouble + wait.seconds;
                break;
            case WaitForEndOfFrame:
                routine.wait = Coroutine.WaitKind.EndOfFrame;
                break;
            case Coroutine other:
                routine.wait = Coroutine.WaitKind.Routine;
                routine.waitingOn = other;
                break;
            // Null lands here, and so does a value of an unlisted type, such as a yielded number.
            default:
                routine.wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private static void Forget(Coroutine routine) => routine.owner.routines?.Remove(routine);

    /// <summary>
    /// Closes gaps in place and keeps the order: with A, finished B and C, C moves to index 1 and
    /// one tail entry is cut. Clearing queued is what lets a finished handle be reused.
    /// </summary>
    private void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var routine = running[read];
            if (routine.IsDone)
                routine.queued = false;
            else
                running[write++] = routine;
        }
        running.RemoveRange(write, running.Count - write);
    }
}
