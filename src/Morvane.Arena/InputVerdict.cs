namespace Morvane.Arena;

public enum InputVerdict
{
    Taken,

    /// <summary>Taken, replacing one that had not been applied yet.</summary>
    Superseded,

    /// <summary>Older than or the same as what the arena already has.</summary>
    Late,

    /// <summary>Over the inputs a client may send in a second.</summary>
    Flood,
}
