namespace Morvane;

/// <summary>Where fetched configuration comes from: a file on this machine or the server.</summary>
public interface IRemoteConfigSource
{
    /// <summary>
    /// The current values as text. Throws <see cref="RemoteConfigThrottledException"/> when the
    /// source asks the client to wait, any other exception when the fetch failed.
    /// </summary>
    Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancel);
}
