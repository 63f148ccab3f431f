namespace Morvane.Soak;

/// <summary>
/// What one sample found: the run's counters and the sizes that must stay flat. The local score
/// history (one entry per match of the last eight days, kept by rule) is counted on its own, as
/// it grows the settings with every match until its days run out.
/// </summary>
public sealed record SoakSample(
    TimeSpan simulated,
    TimeSpan wall,
    int matches,
    long managedBytes,
    long workingSetBytes,
    int pools,
    int pooledCopies,
    int pooledActive,
    int sceneObjects,
    int exitListeners,
    long settingsBytes,
    long settingsLogBytes,
    int historyEntries,
    int errors,
    int warnings);
