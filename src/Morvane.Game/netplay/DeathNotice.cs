namespace Morvane;

/// <summary>
/// Sent reliably when a player's snake dies: the cause and the killer, the score, kills and place
/// at that moment, and the revive the arena still allows (how long, how many left this match).
/// </summary>
public sealed record DeathNotice
{
    public DeathCause cause { get; init; }

    /// <summary>255 when nobody killed the snake.</summary>
    public byte killerId { get; init; } = 255;

    public string killerName { get; init; } = "";

    public int score { get; init; }

    public int kills { get; init; }

    public int place { get; init; }

    public int reviveWindowMilliseconds { get; init; }

    public int revivesLeft { get; init; }

    public void Write(WireWriter w)
    {
        w.Byte((byte)ArenaMessage.Death);
        w.Byte((byte)cause);
        w.Byte(killerId);
        w.Text(killerName, 48);
        w.VarInt(score);
        w.VarInt(kills);
        w.VarInt(place);
        w.VarInt(reviveWindowMilliseconds);
        w.VarInt(revivesLeft);
    }

    public static DeathNotice? TryRead(ref WireReader r)
    {
        var notice = new DeathNotice
        {
            cause = (DeathCause)r.Byte(), killerId = r.Byte(), killerName = r.Text(), score = r.VarInt(),
            kills = r.VarInt(), place = r.VarInt(), reviveWindowMilliseconds = r.VarInt(), revivesLeft = r.VarInt(),
        };
        return r.doneCleanly ? notice : null;
    }
}
