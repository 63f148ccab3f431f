namespace Morvane.Server;

/// <summary>The document key of each ranking and the days it covers.</summary>
public static class RankingPeriods
{
    public static readonly RankingPeriod[] All = [RankingPeriod.Daily, RankingPeriod.Weekly, RankingPeriod.AllTime];

    public static string Key(RankingPeriod period) => period switch
    {
        RankingPeriod.Daily => "D",
        RankingPeriod.Weekly => "W",
        _ => "A",
    };

    public static RankingPeriod? FromKey(string key) => key switch
    {
        "D" => RankingPeriod.Daily,
        "W" => RankingPeriod.Weekly,
        "A" => RankingPeriod.AllTime,
        _ => null,
    };

    /// <summary>The first and last day (yyyymmdd) of the period holding <paramref name="today"/>; null for all time.</summary>
    public static (int first, int last)? Days(RankingPeriod period, DateOnly today)
    {
        switch (period)
        {
            case RankingPeriod.Daily:
                return (GameDay.Of(today), GameDay.Of(today));
            case RankingPeriod.Weekly:
                var monday = GameDay.WeekStart(today);
                return (GameDay.Of(monday), GameDay.Of(monday.AddDays(6)));
            default:
                return null;
        }
    }
}
