namespace Morvane.Agents;

/// <summary>
/// Turns observations into actions for a batch of agents in one call: the agent system hands
/// every agent of one policy that decides in a step to a single <see cref="DecideBatch"/>.
/// </summary>
public interface IPolicy
{
    int ObservationSize { get; }

    int ActionSize { get; }

    /// <summary>Writes one action row per observation row; rows are in the order of <see cref="PolicyBatch.Agents"/>.</summary>
    void DecideBatch(in PolicyBatch batch);

    /// <summary>
    /// An agent of this policy ended an episode; its step and cumulative rewards are still
    /// readable. <paramref name="interrupted"/> is true when the episode was cut short (its step
    /// limit, or the agent was disabled) rather than ended by the agent itself.
    /// </summary>
    void EpisodeEnded(Agent agent, bool interrupted)
    {
    }
}
