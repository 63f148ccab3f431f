namespace Morvane.Server;

/// <summary>The three rankings, each the document "T"/key.</summary>
public enum RankingPeriod
{
    /// <summary>"D": the documents of the server's current day.</summary>
    Daily,
    /// <summary>"W": the documents from the current week's Monday to its Sunday.</summary>
    Weekly,
    /// <summary>"A": every document.</summary>
    AllTime,
}
