/*
 * Turns the verdict of a join, such as the one JoinTicketCodec.Verify returns, into an English
 * sentence through a single stateless switch.
 */
namespace Morvane;

/// <summary>The reason a refused client shows, one fixed text per verdict.</summary>
public static class JoinRefusals
{
    /// <summary>
    /// Malformed and BadSignature share one text, so the message does not tell which check failed.
    /// The last arm takes Accepted and any value not listed above it, so a refusal added to
    /// JoinTicketCheck needs its own arm here or it reads "Joined".
    /// </summary>
    public static string Text(JoinTicketCheck check) => check switch
    {
        JoinTicketCheck.WrongVersion => "This arena speaks another version of the game; update to play online",
        JoinTicketCheck.Malformed or JoinTicketCheck.BadSignature => "The join ticket is not valid",
        JoinTicketCheck.Expired => "The join ticket has expired",
        JoinTicketCheck.Reused => "The join ticket was already used",
        JoinTicketCheck.OtherArena => "The join ticket is for another arena",
        JoinTicketCheck.AlreadyPlaying => "This device already plays in this arena",
        JoinTicketCheck.Full => "The arena is full",
        JoinTicketCheck.Closing => "The arena is closing; join again for another",
        _ => "Joined",
    };
}
