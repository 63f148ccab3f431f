namespace Morvane.Agents;

/// <summary>
/// Told of each decision of the agent it watches, right after the agent received its actions:
/// the observation row the policy read and the actions it gave. Both are views of the agent
/// system's reused buffers, valid only during the call; copy what you keep.
/// </summary>
public interface IDecisionObserver
{
    void Decided(Agent agent, ReadOnlySpan<float> observations, ReadOnlySpan<float> actions);
}
