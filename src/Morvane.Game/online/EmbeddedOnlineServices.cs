namespace Morvane;

/// <summary>
/// The online services of one machine, needing no network: the document store in the shared data
/// folder (all profiles of this user meet in its rankings), remote configuration from the shipped
/// file and an override in the profile's folder, analytics to a file in the profile's folder.
/// </summary>
public sealed class EmbeddedOnlineServices : IOnlineServices
{
    private readonly EmbeddedDocumentStore store;

    /// <param name="profileFolder">The profile's data folder (analytics, configuration override).</param>
    /// <param name="sharedFolder">The folder of the document store every profile of this user shares.</param>
    /// <param name="shippedConfig">The shipped remote configuration; the game's asset when null.</param>
    public EmbeddedOnlineServices(string profileFolder, string sharedFolder, string? shippedConfig = null)
    {
        store = new EmbeddedDocumentStore(Path.Combine(sharedFolder, EmbeddedDocumentStore.FileName));
        database = new DocumentDatabase(store);
        analytics = new JsonLinesAnalytics(profileFolder);
        remoteConfig = new RemoteConfig(new RemoteConfigFile(shippedConfig ?? RemoteConfigFile.ShippedPath, Path.Combine(profileFolder, RemoteConfigFile.FileName)));
    }

    public IAnalyticsSink analytics { get; }

    public IRemoteConfig remoteConfig { get; }

    public DocumentDatabase database { get; }

    public void CheckAndFixDependencies(Action<DependencyStatus> done) =>
        store.CheckAsync().ContinueWith(
            task => MainThreadDispatcher.Post(() => done(task.IsCompletedSuccessfully && task.Result ? DependencyStatus.Available : DependencyStatus.UnavailableStorage)),
            TaskScheduler.Default);

    public void Dispose() => database.Dispose();
}
