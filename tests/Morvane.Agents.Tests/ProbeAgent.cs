namespace Morvane.Agents.Tests;

/// <summary>
/// An agent that records what the agent system does to it. Its observations are its id and
/// then the step index; its heuristic answers the step index, so a repeated action shows
/// which decision it came from.
/// </summary>
public sealed class ProbeAgent : Agent
{
    public readonly List<long> observedAt = new();
    public readonly List<(long step, float action)> actions = new();
    public int initializeCalls;
    public int episodeBegins;
    public float id;
    /// <summary>Values written per step; null writes exactly the declared size.</summary>
    public int? observationsToWrite;
    public Action<ProbeAgent>? onAction;

    private static long Step => AgentSystem.Instance.StepIndex;

    public override void Initialize() => initializeCalls++;

    public override void OnEpisodeBegin() => episodeBegins++;

    public override void CollectObservations(VectorSensor sensor)
    {
        observedAt.Add(Step);
        var count = observationsToWrite ?? sensor.ObservationSize;
        for (var i = 0; i < count; i++)
            sensor.AddObservation(i == 0 ? id : Step);
    }

    public override void OnActionReceived(ActionBuffers buffers)
    {
        actions.Add((Step, buffers.ContinuousActions[0]));
        onAction?.Invoke(this);
    }

    public override void Heuristic(in ActionBuffers actionsOut) => actionsOut.ContinuousActions[0] = Step;
}
