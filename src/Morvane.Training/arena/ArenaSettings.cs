namespace Morvane.Training;

/// <summary>One arena run: its seed, length, drivers and bot strength, the field around them, and what to record.</summary>
public sealed record ArenaSettings
{
    public int Seed { get; init; } = 1;

    /// <summary>Simulated seconds after the match starts.</summary>
    public float Seconds { get; init; } = 60;

    public DriverKind Driver { get; init; } = DriverKind.Teacher;

    /// <summary>The model for <see cref="DriverKind.Model"/> and <see cref="DriverKind.Mixture"/>.</summary>
    public string? ModelPath { get; init; }

    /// <summary>Chance that the teacher drives a decision in a mixture.</summary>
    public float Beta { get; init; } = 1;

    /// <summary>Strength in force for every bot (currentPercentAI).</summary>
    public float Strength { get; init; } = 1;

    public int DecisionPeriod { get; init; } = 4;

    /// <summary>Share of decisions written out as teacher-labelled samples (0: none).</summary>
    public float SampleRate { get; init; }

    public string? SamplesPath { get; init; }

    /// <summary>
    /// When set, only the bots of <see cref="DrivenSlots"/> run <see cref="Driver"/> (at <see cref="Strength"/>);
    /// every other bot runs this model at full strength, and only the driven bots are measured.
    /// </summary>
    public string? FieldModelPath { get; init; }

    /// <summary>Standard deviation of the noise <see cref="DriverKind.Explore"/> adds to the model's action.</summary>
    public float ActionStd { get; init; }

    /// <summary>
    /// When set, the model of <see cref="DriverKind.Explore"/> gives one score per action of this set
    /// and each decision draws an action from their softmax instead of adding noise.
    /// </summary>
    public float[]? ChoiceValues { get; init; }

    /// <summary>Where <see cref="DriverKind.Explore"/> writes the decisions of the recorded bots (see <see cref="TransitionWriter"/>).</summary>
    public string? TransitionsPath { get; init; }

    /// <summary>How many bots' decisions are recorded, ids spread evenly over the spawn order.</summary>
    public int RecordedSlots { get; init; } = 10;

    /// <summary>How many bots the driver steers in a field: ids spread evenly over the spawn order.</summary>
    public int DrivenSlots { get; init; } = 10;
}
