namespace Morvane;

/// <summary>Remote configuration fetched from the server (no token needed: the values are the same for every device).</summary>
public sealed class ServerRemoteConfigSource : IRemoteConfigSource
{
    private readonly ServerClient client;

    public ServerRemoteConfigSource(ServerClient client)
    {
        this.client = client;
    }

    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancel) => client.GetConfigAsync(cancel);
}
