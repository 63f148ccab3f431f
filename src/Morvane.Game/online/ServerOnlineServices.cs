namespace Morvane;

/// <summary>
/// The online services over the game's server: its documents (score uploads queued on disk in
/// the profile's folder), configuration and analytics. The device's identity is stored in the
/// stored settings whenever the server changes it.
/// </summary>
public sealed class ServerOnlineServices : IOnlineServices
{
    /// <summary>Registration tries at start-up before the services report the server unavailable.</summary>
    public const int RegistrationAttempts = 3;

    private readonly ServerClient client;
    private readonly ServerAnalytics sink;
    private readonly BackOffPolicy retry;
    private readonly Random random = new();
    private readonly CancellationTokenSource closing = new();

    /// <param name="client">The server's client.</param>
    /// <param name="profileFolder">The profile's data folder (the upload queue).</param>
    /// <param name="retry">The back-off between tries; <see cref="BackOffPolicy.Default"/> when null.</param>
    public ServerOnlineServices(ServerClient client, string profileFolder, BackOffPolicy? retry = null)
    {
        this.client = client;
        this.retry = retry ?? BackOffPolicy.Default;
        client.identityChanged += identity => MainThreadDispatcher.Post(identity.Save);
        sink = new ServerAnalytics(client, this.retry);
        database = new DocumentDatabase(new ServerDocumentStore(client, new UploadQueue(Path.Combine(profileFolder, UploadQueue.FileName)), this.retry));
        remoteConfig = new RemoteConfig(new ServerRemoteConfigSource(client));
    }

    public IAnalyticsSink analytics => sink;

    /// <summary>
    /// Asks the server's matchmaker for a place in an arena (the device's own token), away from
    /// <paramref name="avoid"/>, bringing <paramref name="powerups"/> (speed, magnet, double food, zoom).
    /// </summary>
    public Task<ArenaPlace> JoinArenaAsync(string name, int skin, int level, int day, IReadOnlyList<int> powerups, string? avoid, CancellationToken cancel) =>
        client.JoinArenaAsync(name, skin, level, day, powerups, avoid, cancel);

    public IRemoteConfig remoteConfig { get; }

    public DocumentDatabase database { get; }

    /// <summary>Available once this device holds a token of the server (registering it, with a few tries, if not).</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done) =>
        Task.Run(RegisterWithRetries).ContinueWith(task =>
        {
            // Quitting while the registration waits is no failure of the server's.
            if (closing.IsCancellationRequested)
                return;
            if (!task.IsCompletedSuccessfully)
                Debug.LogWarning("The server could not be reached: " + (task.Exception?.GetBaseException().Message ?? "timed out"));
            var status = task.IsCompletedSuccessfully ? DependencyStatus.Available : DependencyStatus.UnavailableServer;
            MainThreadDispatcher.Post(() => done(status));
        }, TaskScheduler.Default);

    /// <summary>Ends the services; called on the main thread, so the identity is stored at once.</summary>
    public void Dispose()
    {
        closing.Cancel();
        sink.Dispose();
        database.Dispose();
        client.identity.Save();
        client.Dispose();
    }

    private async Task RegisterWithRetries()
    {
        for (var failures = 1; ; failures++)
        {
            try
            {
                await client.EnsureRegisteredAsync(closing.Token).ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (!closing.IsCancellationRequested && failures < RegistrationAttempts && ServerRetry.DelayFor(e, failures, retry, random) is { } delay)
            {
                await Task.Delay(delay, closing.Token).ConfigureAwait(false);
            }
        }
    }
}
