namespace Morvane.Agents;

/// <summary>
/// The agents of one policy that decide in the current step, with their observation and
/// action rows. Buffers only grow, so steady play reuses them.
/// </summary>
internal sealed class PolicyGroup
{
    private Agent[] agents = new Agent[16];
    private float[] observations;
    private float[] actions;

    public PolicyGroup(IPolicy policy, bool owned)
    {
        Policy = policy;
        Owned = owned;
        observations = new float[agents.Length * policy.ObservationSize];
        actions = new float[agents.Length * policy.ActionSize];
    }

    public IPolicy Policy { get; }

    /// <summary>Created by the agent system, so it disposes it; a trainer's policy stays the trainer's.</summary>
    public bool Owned { get; }

    public int Count { get; private set; }

    /// <summary>Batched calls made for this group.</summary>
    public long Calls { get; set; }

    public bool FailureReported { get; set; }

    public int ObservationSize => Policy.ObservationSize;

    public int ActionSize => Policy.ActionSize;

    public float[] Observations => observations;

    public PolicyBatch Batch => new(agents.AsSpan(0, Count), observations.AsSpan(0, Count * ObservationSize),
        actions.AsSpan(0, Count * ActionSize), ObservationSize, ActionSize);

    /// <summary>Adds an agent for this step; returns its row.</summary>
    public int Add(Agent agent)
    {
        if (Count == agents.Length)
            Grow();
        agents[Count] = agent;
        return Count++;
    }

    public Span<float> ActionsOf(int row) => actions.AsSpan(row * ActionSize, ActionSize);

    public ReadOnlySpan<float> ObservationsOf(int row) => observations.AsSpan(row * ObservationSize, ObservationSize);

    public void ClearActions() => actions.AsSpan(0, Count * ActionSize).Clear();

    public void Clear()
    {
        Array.Clear(agents, 0, Count);
        Count = 0;
    }

    private void Grow()
    {
        var size = agents.Length * 2;
        Array.Resize(ref agents, size);
        Array.Resize(ref observations, size * ObservationSize);
        Array.Resize(ref actions, size * ActionSize);
    }
}
