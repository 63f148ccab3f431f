namespace Morvane;

/// <summary>Which of the server's calls an answer belongs to, so a refusal is judged by the call it refused.</summary>
public enum ServerCall
{
    Register,
    StoreScore,
    ReadRanking,
    FetchConfig,
    SendEvents,
    JoinArena,
}
