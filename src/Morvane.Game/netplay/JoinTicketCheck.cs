namespace Morvane;

/// <summary>The arena's verdict on a join; anything but <see cref="Accepted"/> refuses it with <see cref="JoinRefusals"/>' text.</summary>
public enum JoinTicketCheck : byte
{
    Accepted = 0,
    WrongVersion = 1,
    Malformed = 2,
    BadSignature = 3,
    Expired = 4,
    Reused = 5,
    OtherArena = 6,
    AlreadyPlaying = 7,
    Full = 8,
    /// <summary>The arena has left the directory to shut down: ask the matchmaker for another.</summary>
    Closing = 9,
}
