namespace Morvane.Agents;

/// <summary>Decides a batch: reads <see cref="PolicyBatch.Observations"/> (and each agent's step reward), writes <see cref="PolicyBatch.Actions"/>.</summary>
public delegate void BatchDecider(in PolicyBatch batch);

/// <summary>
/// An agent ended an episode: its final observations (collected at that moment), whether it was
/// cut short, and its rewards still readable on the agent.
/// </summary>
public delegate void EpisodeEndHandler(Agent agent, ReadOnlySpan<float> finalObservations, bool interrupted);

/// <summary>
/// The trainer's hook: a training program supplies the actions. Connect it with
/// <see cref="AgentSystem.SetExternalPolicy"/> under a behaviour name; agents of that name whose
/// behaviour type is <see cref="BehaviorType.Default"/> then decide through it.
/// </summary>
public sealed class ExternalPolicy : IPolicy
{
    private readonly BatchDecider decide;
    private readonly EpisodeEndHandler? episodeEnded;
    private readonly VectorSensor finalSensor = new();
    private readonly float[] finalObservations;

    public ExternalPolicy(int observationSize, int actionSize, BatchDecider decide, EpisodeEndHandler? episodeEnded = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(observationSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(actionSize, 1);
        ObservationSize = observationSize;
        ActionSize = actionSize;
        this.decide = decide ?? throw new ArgumentNullException(nameof(decide));
        this.episodeEnded = episodeEnded;
        finalObservations = new float[observationSize];
    }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    public void DecideBatch(in PolicyBatch batch) => decide(in batch);

    public void EpisodeEnded(Agent agent, bool interrupted)
    {
        if (episodeEnded == null)
            return;
        Array.Clear(finalObservations);
        finalSensor.Begin(agent, finalObservations, 0, ObservationSize);
        try
        {
            // An episode ended from inside the agent's own collection has no final observations: zeros.
            if (agent.Collect(finalSensor) && finalSensor.Count != ObservationSize)
                Debug.LogError(AgentSystem.WrongCount(agent, finalSensor.Count, ObservationSize));
        }
        catch (Exception e)
        {
            Debug.LogError($"{agent.GetType().Name} on '{agent.DisplayName}' failed in CollectObservations: {e}");
        }
        finally
        {
            finalSensor.End();
        }
        episodeEnded(agent, finalObservations, interrupted);
    }
}
