namespace Morvane.Agents;

/// <summary>
/// What an agent's behaviour is: its name (the key a trainer connects under), where its actions
/// come from, its model, and the sizes of its observation vector and continuous action vector.
/// Changing any of them rebinds the agent at its next step.
/// </summary>
public sealed class BehaviorParameters : Component
{
    private string behaviorName = "Agent";
    private BehaviorType behaviorType = BehaviorType.Default;
    private ModelAsset? model;
    private int observationSize;
    private int continuousActionSize = 1;

    public string BehaviorName
    {
        get => behaviorName;
        set => Change(ref behaviorName, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public BehaviorType BehaviorType
    {
        get => behaviorType;
        set => Change(ref behaviorType, value);
    }

    public ModelAsset? Model
    {
        get => model;
        set => Change(ref model, value);
    }

    /// <summary>Floats the agent adds per step (950 for the main bot agent).</summary>
    public int ObservationSize
    {
        get => observationSize;
        set => Change(ref observationSize, value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An observation size cannot be negative"));
    }

    public int ContinuousActionSize
    {
        get => continuousActionSize;
        set => Change(ref continuousActionSize, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A behaviour needs at least one action"));
    }

    /// <summary>Bumped on every change, so bound agents notice without comparing fields each step.</summary>
    internal int Version { get; private set; }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }
}
