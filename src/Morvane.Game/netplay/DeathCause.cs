namespace Morvane;

public enum DeathCause : byte
{
    /// <summary>The head touched another snake's body.</summary>
    Killed = 1,

    /// <summary>The head left the arena.</summary>
    Border = 2,

    /// <summary>The client left or went silent past its timeout.</summary>
    Left = 3,
}
