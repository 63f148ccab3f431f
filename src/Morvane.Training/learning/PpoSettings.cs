namespace Morvane.Training;

/// <summary>The coefficients of one update: step sizes, clip range, entropy bonus and cloning weight.</summary>
public sealed record PpoSettings
{
    /// <summary>Adam step of the policy and its log σ; 0 fits the value only.</summary>
    public float PolicyRate { get; init; } = 3e-4f;

    public float ValueRate { get; init; } = 3e-4f;

    public float Clip { get; init; } = 0.2f;

    public float Entropy { get; init; } = 5e-3f;

    /// <summary>Weight of the squared distance of the mean to the teacher's action.</summary>
    public float Cloning { get; init; }
}
