using System.Text.Json.Serialization;

namespace Morvane.Training;

/// <summary>What happened to the bots of one arena run.</summary>
public sealed class ArenaMetrics
{
    public int Seed { get; set; }

    public string Driver { get; set; } = "";

    public double BotMinutes { get; set; }

    /// <summary>Score eaten (every positive score change).</summary>
    public double ScoreGained { get; set; }

    public int EdgeDeaths { get; set; }

    public int BodyDeaths { get; set; }

    /// <summary>Deaths the training rule forced; not counted as deaths.</summary>
    public int ForcedDeaths { get; set; }

    public int Kills { get; set; }

    public int Decisions { get; set; }

    public int Samples { get; set; }

    public double WallSeconds { get; set; }

    [JsonIgnore]
    public double ScorePerMinute => ScoreGained / BotMinutes;

    [JsonIgnore]
    public double EdgeDeathsPerMinute => EdgeDeaths / BotMinutes;

    [JsonIgnore]
    public double BodyDeathsPerMinute => BodyDeaths / BotMinutes;

    [JsonIgnore]
    public double DeathsPerMinute => (EdgeDeaths + BodyDeaths) / BotMinutes;

    [JsonIgnore]
    public double KillsPerMinute => Kills / BotMinutes;
}
