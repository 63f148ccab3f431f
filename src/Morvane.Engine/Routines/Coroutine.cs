using System.Collections;

namespace Morvane.Engine;

/// <summary>A running routine: an enumerator stepped by the scheduler, owned by one behaviour.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double resumeAt;
    internal Coroutine? waitingOn;
    internal int lastStepFrame = -1;
    // In the scheduler's lists: a finished routine stays there until the end of the walk.
    internal bool queued;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>Can carry a new routine of <paramref name="behaviour"/>: finished and out of the scheduler.</summary>
    internal bool CanRestartFor(Behaviour behaviour) => IsDone && !queued && owner == behaviour;

    internal void Restart(IEnumerator routine)
    {
        IsDone = false;
        stack.Clear();
        stack.Push(routine);
        wait = WaitKind.NextFrame;
        resumeAt = 0;
        waitingOn = null;
        lastStepFrame = -1;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal void Finish() => IsDone = true;

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealtimeSeconds,
        EndOfFrame,
        Routine,
    }
}
