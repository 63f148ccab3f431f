/*
 * Values pass through three dictionaries: readers see defaults overlaid by active, while a
 * downloaded set waits in fetched until an activation copies it into active. FetchAsync runs the
 * source on the thread pool, then posts Finish to the main thread to record the result in info. A
 * caller that only fetches must still activate before allValues changes; FetchAndActivateAsync
 * chains both steps.
 */
namespace Morvane;

/// <summary>
/// The remote configuration over one source. The source is read off the main thread; every
/// state change and every completion happens on the main thread, so callers never see a
/// half-updated configuration.
/// </summary>
public sealed class RemoteConfig : IRemoteConfig
{
    /// <summary>The cache period of a fetch that names none.</summary>
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);

    private readonly IRemoteConfigSource source;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first successful fetch; a later failure leaves the last good set in place.
    /// </summary>
    private Dictionary<string, string>? fetched;
    private DateTime lastSuccess;
    private bool fetchedSinceActivate;

    public RemoteConfig(IRemoteConfigSource source)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
    }

    public ConfigInfo info { get; private set; } = ConfigInfo.None;

    public IReadOnlyDictionary<string, ConfigValue> allValues
    {
        get
        {
            // Active goes in second so it wins: default "a" = "1" with active "a" = "2" reads "2".
            // Each read builds a new dictionary.
            var all = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var (key, value) in defaults)
                all[key] = new ConfigValue(value);
            foreach (var (key, value) in active)
                all[key] = new ConfigValue(value);
            return all;
        }
    }

    public void SetDefaultsAsync(IReadOnlyDictionary<string, string> values, Action done)
    {
        // Copied before posting, so changes the caller makes to its dictionary meanwhile have no
        // effect.
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        MainThreadDispatcher.Post(() =>
        {
            defaults = copy;
            done();
        });
    }

    /// <summary>
    /// With a 12-hour period, a success at 10:00 is reused until just before 22:00. After a
    /// failure, or while another fetch is pending, the source is asked again.
    /// </summary>
    public void FetchAsync(TimeSpan cacheExpiration, Action<FetchOutcome> done)
    {
        // A recent successful fetch is reused rather than asked again.
        if (fetched != null && info.lastFetchStatus == LastFetchStatus.Success && GameClock.Now - lastSuccess < cacheExpiration)
        {
            MainThreadDispatcher.Post(() => done(FetchOutcome.Completed));
            return;
        }
        var previous = info;
        info = previous with { lastFetchStatus = LastFetchStatus.Pending };
        // Task.Run also turns an exception the source throws synchronously into a faulted task,
        // which Finish can report.
        Task.Run(() => source.FetchAsync(CancellationToken.None)).ContinueWith(
            task => MainThreadDispatcher.Post(() => done(Finish(task, previous))),
            TaskScheduler.Default);
    }

    public void FetchAndActivateAsync(Action<bool> done) =>
        FetchAsync(DefaultCacheExpiration, outcome =>
        {
            if (outcome == FetchOutcome.Completed && info.lastFetchStatus == LastFetchStatus.Success)
                ActivateAsync(done);
            else
                done(false);
        });

    public void ActivateAsync(Action<bool> done)
    {
        MainThreadDispatcher.Post(() =>
        {
            // True only for the first activation after a fetch from the source, so repeating it
            // reports false.
            var changed = fetched != null && fetchedSinceActivate;
            // The whole set is replaced: a key missing from the new one falls back to its default.
            if (changed)
                active = new Dictionary<string, string>(fetched!, StringComparer.Ordinal);
            fetchedSinceActivate = false;
            done(changed);
        });
    }

    private FetchOutcome Finish(Task<IReadOnlyDictionary<string, string>> task, ConfigInfo previous)
    {
        if (task.IsCanceled)
        {
            info = previous with { lastFetchStatus = LastFetchStatus.Failure, lastFetchFailureReason = FetchFailureReason.Error };
            return FetchOutcome.Canceled;
        }
        if (task.IsFaulted)
        {
            // The task wraps failures in an AggregateException; unwrapping lets the throttling
            // test see the source's own exception.
            var error = task.Exception!.GetBaseException();
            info = error is RemoteConfigThrottledException throttled
                ? previous with { lastFetchStatus = LastFetchStatus.Failure, lastFetchFailureReason = FetchFailureReason.Throttled, throttledEndTime = GameClock.Now + throttled.retryAfter }
                : previous with { lastFetchStatus = LastFetchStatus.Failure, lastFetchFailureReason = FetchFailureReason.Error };
            Debug.LogWarning("Remote configuration fetch failed: " + error.Message);
            return FetchOutcome.Faulted;
        }
        fetched = new Dictionary<string, string>(task.Result, StringComparer.Ordinal);
        fetchedSinceActivate = true;
        lastSuccess = GameClock.Now;
        info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, default, lastSuccess);
        return FetchOutcome.Completed;
    }
}
