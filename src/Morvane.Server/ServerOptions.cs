namespace Morvane.Server;

/// <summary>The server's settings, section "Server" of appsettings or MORVANE_Server__* variables.</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Seconds between two builds of each ranking.</summary>
    public int RankingIntervalSeconds { get; set; } = 60;

    /// <summary>Whether this instance runs the ranking builder (any number of instances may).</summary>
    public bool BuildRankings { get; set; } = true;

    /// <summary>The highest score a document may hold; the packed value must also fit 32 bits.</summary>
    public int MaxScore { get; set; } = 10_000_000;

    /// <summary>
    /// Version-2 uploads: the score a snake may hold after a match, beyond what it gains per
    /// second; with <see cref="ScorePerSecond"/> derived from the game's tables (docs/online.md).
    /// </summary>
    public long ScoreAllowance { get; set; } = 329_928;

    /// <summary>Version-2 uploads: the most score a snake can gain per second of a match.</summary>
    public long ScorePerSecond { get; set; } = 6_075;

    public int MaxNameLength { get; set; } = 32;

    /// <summary>Requests per minute from one address, over all endpoints.</summary>
    public int AddressRequestsPerMinute { get; set; } = 600;

    /// <summary>Requests per minute carrying one device's token.</summary>
    public int DeviceRequestsPerMinute { get; set; } = 120;

    /// <summary>Registrations per minute from one address.</summary>
    public int RegistrationsPerMinute { get; set; } = 20;

    public int MaxScoreBodyBytes { get; set; } = 4 * 1024;

    public int MaxEventsBodyBytes { get; set; } = 256 * 1024;

    public int MaxEventsPerBatch { get; set; } = 500;
}
