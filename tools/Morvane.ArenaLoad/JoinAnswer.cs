using System.Net;

namespace Morvane.ArenaLoad;

/// <summary>The matchmaker's answer: 200 with a place, else its status (0: no answer, -1: an address off this machine) and when to ask again.</summary>
public sealed record JoinAnswer(int status, string? arena, IPEndPoint? address, byte[]? ticket, TimeSpan retryAfter)
{
    public static JoinAnswer Refused(int status, TimeSpan retryAfter) => new(status, null, null, null, retryAfter);
}
