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

    /// <summary>Analytics records one device may add per UTC day; beyond, its batches get 429 until the next day.</summary>
    public int AnalyticsRecordsPerDevicePerDay { get; set; } = 5_000;

    /// <summary>Days an analytics record is kept; older ones are deleted by the hourly sweep.</summary>
    public int AnalyticsRetentionDays { get; set; } = 90;

    /// <summary>Whether this instance runs the hourly analytics retention sweep (any number of instances may).</summary>
    public bool SweepAnalytics { get; set; } = true;

    /// <summary>
    /// Seconds a request waits for the database: to connect (or for a free pooled connection) and
    /// for each command. A frozen database then costs a request a few seconds and a 503, not a minute.
    /// </summary>
    public int DatabaseTimeoutSeconds { get; set; } = 3;

    /// <summary>The most uploads written in one statement and commit.</summary>
    public int UploadBatchSize { get; set; } = 256;

    /// <summary>Batches written at the same time (each on a connection of its own while it runs).</summary>
    public int UploadWriters { get; set; } = 8;

    /// <summary>Whether requests share database connections command by command (Npgsql multiplexing).</summary>
    public bool Multiplexing { get; set; } = true;

    /// <summary>Seconds /health waits for its write to the database before it reports it unhealthy.</summary>
    public int HealthTimeoutSeconds { get; set; } = 3;
}
