namespace Morvane.Agents;

/// <summary>Zero actions for everyone: what agents get when their model cannot be used.</summary>
public sealed class ZeroPolicy : IPolicy
{
    public ZeroPolicy(int observationSize, int actionSize)
    {
        ObservationSize = observationSize;
        ActionSize = actionSize;
    }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    public void DecideBatch(in PolicyBatch batch) => batch.Actions.Clear();
}
