using System.Globalization;

namespace Morvane;

/// <summary>The texts of the screens' countdowns, numbers without leading zeros.</summary>
public static class TurnClockText
{
    /// <summary>The next survival turn: "59m:59s" below an hour, "1h:0m:0s" from an hour on.</summary>
    public static string SurvivalTurn(long totalSeconds)
    {
        var (h, m, s) = Split(totalSeconds);
        return h <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}m:{1}s", m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0}h:{1}m:{2}s", h, m, s);
    }

    /// <summary>The next free festival match: "Next turn in: 10:0", or with hours "Next turn in: 1:0:0".</summary>
    public static string FestivalTurn(long totalSeconds)
    {
        var (h, m, s) = Split(totalSeconds);
        return h <= 0
            ? string.Format(CultureInfo.InvariantCulture, "Next turn in: {0}:{1}", m, s)
            : string.Format(CultureInfo.InvariantCulture, "Next turn in: {0}:{1}:{2}", h, m, s);
    }

    /// <summary>The festival's time left: "End in: 2d:5h" (days, then the hours beyond them).</summary>
    public static string FestivalEnd(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "End in: {0}d:{1}h", remaining.Days, remaining.Hours);

    private static (long h, long m, long s) Split(long totalSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, totalSeconds));
        return ((long)span.TotalHours, span.Minutes, span.Seconds);
    }
}
