namespace Morvane;

/// <summary>What the remote configuration knows about its last fetch; times are local.</summary>
public sealed record ConfigInfo(LastFetchStatus lastFetchStatus, FetchFailureReason lastFetchFailureReason, DateTime throttledEndTime, DateTime fetchTime)
{
    public static readonly ConfigInfo None = new(LastFetchStatus.NoFetchYet, FetchFailureReason.None, default, default);
}
