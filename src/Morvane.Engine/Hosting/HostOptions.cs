namespace Morvane.Engine;

/// <summary>How a host starts: the seed, the frame step and where settings are stored.</summary>
public sealed record HostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The fixed frame step of the headless host, in seconds.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>The settings store; null gives a fresh in-memory store (a first run).</summary>
    public ISettingsStore? Settings { get; init; }
}
