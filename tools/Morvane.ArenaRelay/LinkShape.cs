namespace Morvane.ArenaRelay;

/// <summary>
/// What the relay does to every datagram, each way: a delay drawn uniformly from
/// <see cref="delayMs"/> ± <see cref="jitterMs"/>, a loss share, and a reorder share that holds a
/// datagram back by one more delay so later ones overtake it. Jitter reorders a little by itself.
/// </summary>
public sealed record LinkShape
{
    public double delayMs { get; init; }

    public double jitterMs { get; init; }

    /// <summary>0 to 1.</summary>
    public double loss { get; init; }

    /// <summary>0 to 1.</summary>
    public double reorder { get; init; }

    public static readonly LinkShape Clean = new();

    /// <summary>The figures' link: 50 ms ± 10 each way, 2 % loss, 2 % held back.</summary>
    public static readonly LinkShape Figures = new() { delayMs = 50, jitterMs = 10, loss = 0.02, reorder = 0.02 };
}
