namespace Morvane;

public enum ArenaClientState
{
    Idle,
    Connecting,

    /// <summary>Welcomed: snapshots arrive and input goes out.</summary>
    Playing,

    /// <summary>The arena refused the join; <see cref="ArenaClient.refusal"/> says why.</summary>
    Refused,

    /// <summary>The connection ended (the arena left, stopped answering, or the client closed it).</summary>
    Disconnected,
}
