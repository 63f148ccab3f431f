namespace Morvane.Agents;

/// <summary>
/// Takes one agent's observations for one step, in order, straight into the batch row of its
/// policy. Writing past the declared observation size throws; the agent system reports a
/// step that wrote fewer.
/// </summary>
public sealed class VectorSensor
{
    private float[] buffer = Array.Empty<float>();
    private int offset;
    private Agent? owner;

    /// <summary>How many values the behaviour declares per step.</summary>
    public int ObservationSize { get; private set; }

    /// <summary>How many values this step has written so far.</summary>
    public int Count { get; private set; }

    public void AddObservation(float value)
    {
        if (Count >= ObservationSize)
            throw Overflow(1);
        buffer[offset + Count++] = value;
    }

    public void AddObservation(bool value) => AddObservation(value ? 1f : 0f);

    public void AddObservation(Vector2 value)
    {
        if (Count + 2 > ObservationSize)
            throw Overflow(2);
        buffer[offset + Count++] = value.X;
        buffer[offset + Count++] = value.Y;
    }

    public void AddObservation(Vector3 value)
    {
        if (Count + 3 > ObservationSize)
            throw Overflow(3);
        buffer[offset + Count++] = value.X;
        buffer[offset + Count++] = value.Y;
        buffer[offset + Count++] = value.Z;
    }

    public void AddObservation(ReadOnlySpan<float> values)
    {
        if (Count + values.Length > ObservationSize)
            throw Overflow(values.Length);
        values.CopyTo(buffer.AsSpan(offset + Count));
        Count += values.Length;
    }

    internal void Begin(Agent agent, float[] target, int start, int size)
    {
        owner = agent;
        buffer = target;
        offset = start;
        ObservationSize = size;
        Count = 0;
    }

    /// <summary>Zeroes what the step left unwritten, so a faulty agent never reads stale values.</summary>
    internal void ClearRest() => Array.Clear(buffer, offset + Count, ObservationSize - Count);

    internal void End()
    {
        owner = null;
        buffer = Array.Empty<float>();
    }

    private InvalidOperationException Overflow(int adding) =>
        new($"Agent '{OwnerName()}' tried to add {adding} observation(s) after {Count} of the {ObservationSize} its behaviour declares");

    private string OwnerName() => owner?.DisplayName ?? "(none)";
}
