namespace Morvane;

/// <summary>The three rankings the builder makes from the score uploads.</summary>
public enum RankingPeriod
{
    /// <summary>Uploads of today.</summary>
    Daily,
    /// <summary>Uploads from this week's Monday to its Sunday.</summary>
    Weekly,
    /// <summary>Every upload.</summary>
    AllTime,
}
