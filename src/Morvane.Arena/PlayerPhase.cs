namespace Morvane.Arena;

public enum PlayerPhase
{
    Playing,

    /// <summary>Died; the slot is kept while the revive offer lasts.</summary>
    Dead,

    /// <summary>The match is over for this player: result sent, slot back with the bots.</summary>
    Finished,
}
