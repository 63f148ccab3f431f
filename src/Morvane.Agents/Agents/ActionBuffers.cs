namespace Morvane.Agents;

/// <summary>
/// The actions of one agent for one step: a view of a buffer the agent system reuses, valid
/// only during the callback it is handed to.
/// </summary>
public readonly ref struct ActionBuffers
{
    public ActionBuffers(Span<float> continuousActions)
    {
        ContinuousActions = continuousActions;
    }

    /// <summary>One value per continuous action, nominally in −1..1.</summary>
    public Span<float> ContinuousActions { get; }
}
