namespace Morvane;

/// <summary>
/// Sent reliably when a player's match ends (after any revives): the result as the arena keeps
/// it, and whether the arena sends it on to the rankings (the score is above the minimum the
/// client's own upload needs and the arena has a server to post to).
/// </summary>
public sealed record MatchResultNotice
{
    public int score { get; init; }

    public int kills { get; init; }

    public int place { get; init; }

    /// <summary>Seconds from the join to the end, at least 1.</summary>
    public int lengthSeconds { get; init; }

    public bool posted { get; init; }

    public void Write(WireWriter w)
    {
        w.Byte((byte)ArenaMessage.Result);
        w.VarInt(score);
        w.VarInt(kills);
        w.VarInt(place);
        w.VarInt(lengthSeconds);
        w.Bool(posted);
    }

    public static MatchResultNotice? TryRead(ref WireReader r)
    {
        var notice = new MatchResultNotice
        {
            score = r.VarInt(), kills = r.VarInt(), place = r.VarInt(), lengthSeconds = r.VarInt(), posted = r.Bool(),
        };
        return r.doneCleanly ? notice : null;
    }
}
