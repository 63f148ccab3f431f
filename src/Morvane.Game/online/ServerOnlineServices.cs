namespace Morvane;

/// <summary>The online services over the game's server: its documents, configuration and analytics.</summary>
public sealed class ServerOnlineServices : IOnlineServices
{
    private readonly ServerClient client;
    private readonly ServerAnalytics sink;

    public ServerOnlineServices(ServerClient client)
    {
        this.client = client;
        sink = new ServerAnalytics(client);
        database = new DocumentDatabase(new ServerDocumentStore(client));
        remoteConfig = new RemoteConfig(new ServerRemoteConfigSource(client));
    }

    public IAnalyticsSink analytics => sink;

    public IRemoteConfig remoteConfig { get; }

    public DocumentDatabase database { get; }

    /// <summary>Available once this device holds a token of the server.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done) =>
        Task.Run(() => client.EnsureRegisteredAsync()).ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
                Debug.LogWarning("The server could not be reached: " + (task.Exception?.GetBaseException().Message ?? "timed out"));
            var status = task.IsCompletedSuccessfully ? DependencyStatus.Available : DependencyStatus.UnavailableServer;
            MainThreadDispatcher.Post(() => done(status));
        }, TaskScheduler.Default);

    public void Dispose()
    {
        sink.Flush(TimeSpan.FromSeconds(3));
        database.Dispose();
        client.Dispose();
    }
}
