namespace Morvane;

/// <summary>
/// Remote configuration: defaults, a fetch that keeps what it got for a cache period, and an
/// activation that makes the fetched values the ones read. Completions come on the main thread.
/// </summary>
public interface IRemoteConfig
{
    void SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults, Action done);

    /// <summary>Fetches unless a successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    void FetchAsync(TimeSpan cacheExpiration, Action<FetchOutcome> done);

    /// <summary>Fetches (with the default cache period) and activates; <paramref name="done"/> says whether values changed.</summary>
    void FetchAndActivateAsync(Action<bool> done);

    /// <summary>Makes the last fetched values active; <paramref name="done"/> says whether values changed.</summary>
    void ActivateAsync(Action<bool> done);

    ConfigInfo info { get; }

    /// <summary>The active values, defaults beneath them.</summary>
    IReadOnlyDictionary<string, ConfigValue> allValues { get; }
}
