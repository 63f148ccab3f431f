/*
 * Hands each configuration fetch straight to the server client, with no caching or retry here.
 */
namespace Morvane;

/// <summary>Remote configuration fetched from the server.</summary>
public sealed class ServerRemoteConfigSource : IRemoteConfigSource
{
    /// <summary>
    /// Shared, not owned: ServerOnlineServices disposes it.
    /// </summary>
    private readonly ServerClient client;

    public ServerRemoteConfigSource(ServerClient client)
    {
        this.client = client;
    }

    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancel) => client.GetConfigAsync(cancel);
}
