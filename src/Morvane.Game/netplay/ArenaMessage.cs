namespace Morvane;

/// <summary>The first byte of every arena message: what the rest of it is.</summary>
public enum ArenaMessage : byte
{
    /// <summary>Client → arena, unreliable sequenced, 20 a second (and at once on a sharp turn): steering and the last snapshot seen.</summary>
    Input = 1,

    /// <summary>Arena → client, unreliable sequenced, 25 a second: the client's view as a delta.</summary>
    Snapshot = 2,

    /// <summary>Arena → client, unreliable, once a second: every snake on the minimap and the top ten.</summary>
    Summary = 3,

    /// <summary>Arena → client, reliable: the join was taken; the client's snake id and the roster.</summary>
    Welcome = 4,

    /// <summary>Arena → client, reliable: a snake's name and skin (a player joined or left, a bot came back).</summary>
    Roster = 5,

    /// <summary>Arena → client, reliable: the client's snake died, with cause, score, kills and place.</summary>
    Death = 6,

    /// <summary>Arena → client, reliable: the client's match is over; its result as the arena posted it.</summary>
    Result = 7,

    /// <summary>Client → arena, reliable: take a revive now (the price is the client's business).</summary>
    Revive = 8,

    /// <summary>Client → arena, reliable: no revive; end the match now.</summary>
    Decline = 9,
}
