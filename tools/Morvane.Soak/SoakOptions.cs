namespace Morvane.Soak;

/// <summary>How long a soak plays, how it is seeded and sampled, and where its profile lives.</summary>
public sealed record SoakOptions
{
    /// <summary>Simulated time to play, menus and videos included.</summary>
    public required TimeSpan length { get; init; }

    /// <summary>A profile folder of its own: the settings file and the log are measured there.</summary>
    public required string profileFolder { get; init; }

    public int seed { get; init; } = 17;

    /// <summary>Simulated time between two samples (taken on the home screen, between matches).</summary>
    public TimeSpan sampleEvery { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Samples before this much simulated time are warm-up: growth is measured from the first one after it.</summary>
    public TimeSpan warmUp { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Frame step of the headless host: the window's 60 frames a second.</summary>
    public float frameSeconds { get; init; } = 1f / 60f;

    /// <summary>The local date and time the game's clock starts at; the clock then follows simulated time.</summary>
    public DateTime clockStart { get; init; } = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);
}
