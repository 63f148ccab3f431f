namespace Morvane;

/// <summary>The state of the most recent remote-configuration fetch.</summary>
public enum LastFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}
