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

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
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
