namespace Morvane;

/// <summary>
/// The online services the game talks to: dependency check, analytics, remote configuration and
/// the document database. Every completion reaches the caller on the main thread, through the
/// frame loop. The embedded services run on this machine alone; the server services speak HTTP.
/// </summary>
public interface IOnlineServices : IDisposable
{
    /// <summary>Checks (and where it can, repairs) what the services need; <paramref name="done"/> gets the result.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    IAnalyticsSink analytics { get; }

    IRemoteConfig remoteConfig { get; }

    DocumentDatabase database { get; }
}
