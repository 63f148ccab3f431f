/*
 * Plays both the online services and the source behind its own RemoteConfig, so values set in the
 * public fields reach the game through its usual calls.
 */
using Morvane.Tests.Progression;

namespace Morvane.Tests.Online;

/// <summary>Online services whose dependency check and configuration source a test decides.</summary>
internal sealed class ScriptedServices : IOnlineServices, IRemoteConfigSource
{
    public DependencyStatus status = DependencyStatus.Available;
    public Func<IReadOnlyDictionary<string, string>> fetch = () => new Dictionary<string, string>();
    public readonly RecordingAnalytics recorded = new() { collecting = false };
    public int fetches;

    public ScriptedServices(string folder)
    {
        remoteConfig = new RemoteConfig(this);
        database = new DocumentDatabase(new EmbeddedDocumentStore(Path.Combine(folder, EmbeddedDocumentStore.FileName)));
    }

    public IAnalyticsSink analytics => recorded;

    public IRemoteConfig remoteConfig { get; }

    public DocumentDatabase database { get; }

    /// <summary>
    /// The answer is posted, so the status is read when the dispatcher runs it, not when the check
    /// is requested.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done) => MainThreadDispatcher.Post(() => done(status));

    public Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancel)
    {
        // Counted before the delegate runs, so a fetch that throws still counts.
        Interlocked.Increment(ref fetches);
        return Task.FromResult(fetch());
    }

    public void Dispose() => database.Dispose();
}
