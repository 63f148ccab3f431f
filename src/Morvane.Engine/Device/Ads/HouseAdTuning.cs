namespace Morvane.Engine;

/// <summary>
/// How the house network behaves: how long loads take and how long a video runs (real seconds),
/// the shares of loads and shows that fail, the revenue it pays per impression (US dollars) and
/// the country it reports.
/// </summary>
public sealed record HouseAdTuning
{
    public const float DefaultLoadDelaySeconds = 1f;
    public const float DefaultVideoSeconds = 6f;

    public float loadDelaySeconds { get; init; } = DefaultLoadDelaySeconds;

    public float videoSeconds { get; init; } = DefaultVideoSeconds;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public float loadFailShare { get; init; }

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float displayFailShare { get; init; }

    public double revenuePerImpression { get; init; }

    public string countryCode { get; init; } = "US";
}
