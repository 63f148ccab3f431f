namespace Morvane.Agents;

/// <summary>
/// Asks for its agent's decisions on a period of agent steps: the agent decides on every step
/// whose index is <see cref="DecisionStep"/> modulo <see cref="DecisionPeriod"/>, and, with
/// <see cref="TakeActionsBetweenDecisions"/>, repeats its last action on the steps between.
/// Sits on the agent's object or one of its parents; while disabled it requests nothing.
/// </summary>
public sealed class DecisionRequester : Behaviour
{
    private int decisionPeriod = 5;
    private int decisionStep;

    /// <summary>Agent steps from one decision to the next (1 = every step).</summary>
    public int DecisionPeriod
    {
        get => decisionPeriod;
        set => decisionPeriod = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A decision period is at least one step");
    }

    /// <summary>Which step of each period decides; taken modulo the period, so a later change of period keeps it valid.</summary>
    public int DecisionStep
    {
        get => decisionStep;
        set => decisionStep = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A decision step offset cannot be negative");
    }

    public bool TakeActionsBetweenDecisions { get; set; } = true;

    internal bool DecidesAt(long step) => step % decisionPeriod == decisionStep % decisionPeriod;
}
