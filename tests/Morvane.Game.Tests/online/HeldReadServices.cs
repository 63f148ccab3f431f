namespace Morvane.Tests.Online;

/// <summary>
/// This machine's online services with one document's reads held back until <see cref="Release"/>:
/// a slow answer, to put the answers in a chosen order.
/// </summary>
internal sealed class HeldReadServices : IOnlineServices
{
    private readonly EmbeddedOnlineServices embedded;
    private readonly HeldStore store;

    public HeldReadServices(string profileFolder, string sharedFolder, string heldPath)
    {
        embedded = new EmbeddedOnlineServices(profileFolder, sharedFolder);
        store = new HeldStore(new EmbeddedDocumentStore(Path.Combine(sharedFolder, "held-" + EmbeddedDocumentStore.FileName)), heldPath);
        database = new DocumentDatabase(store);
    }

    public IAnalyticsSink analytics => embedded.analytics;

    public IRemoteConfig remoteConfig => embedded.remoteConfig;

    public DocumentDatabase database { get; }

    public void CheckAndFixDependencies(Action<DependencyStatus> done) => embedded.CheckAndFixDependencies(done);

    public void Release() => store.release.TrySetResult();

    /// <summary>Whether the held read has been answered (its completion then waits for the next frame).</summary>
    public bool Served => store.served.Task.IsCompleted;

    public void Dispose()
    {
        database.Dispose();
        embedded.Dispose();
    }

    private sealed class HeldStore(IDocumentStore inner, string heldPath) : IDocumentStore
    {
        public readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource served = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields) => inner.SetAsync(path, fields);

        public async Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path)
        {
            if (path.text != heldPath)
                return await inner.GetAsync(path);
            await release.Task;
            var fields = await inner.GetAsync(path);
            served.TrySetResult();
            return fields;
        }

        public void Dispose() => inner.Dispose();
    }
}
