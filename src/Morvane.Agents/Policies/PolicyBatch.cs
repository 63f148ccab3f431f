namespace Morvane.Agents;

/// <summary>
/// The agents that decide in one step under one policy: observations [Count × ObservationSize]
/// in, actions [Count × ActionSize] out, row i belonging to Agents[i]. Views of buffers the
/// agent system reuses, valid only during the call.
/// </summary>
public readonly ref struct PolicyBatch
{
    public PolicyBatch(ReadOnlySpan<Agent> agents, ReadOnlySpan<float> observations, Span<float> actions, int observationSize, int actionSize)
    {
        if (observations.Length != agents.Length * observationSize || actions.Length != agents.Length * actionSize)
            throw new ArgumentException(
                $"A batch of {agents.Length} needs {agents.Length * observationSize} observations and {agents.Length * actionSize} actions, " +
                $"got {observations.Length} and {actions.Length}");
        Agents = agents;
        Observations = observations;
        Actions = actions;
        ObservationSize = observationSize;
        ActionSize = actionSize;
    }

    public ReadOnlySpan<Agent> Agents { get; }

    public ReadOnlySpan<float> Observations { get; }

    public Span<float> Actions { get; }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    public int Count => Agents.Length;

    public ReadOnlySpan<float> ObservationsOf(int row) => Observations.Slice(row * ObservationSize, ObservationSize);

    public Span<float> ActionsOf(int row) => Actions.Slice(row * ActionSize, ActionSize);
}
