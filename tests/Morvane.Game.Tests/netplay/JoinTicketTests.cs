/*
 * Checks the signed ticket a player joins an arena with, and the setting its key is read from. One
 * ticket is signed once and then verified against changed bytes, other times and another arena,
 * always with fixed times instead of the system clock, so the results do not depend on when the
 * test runs.
 */
using System.Security.Cryptography;

namespace Morvane.Tests.Netplay;

public class JoinTicketTests
{
    private static readonly DateTimeOffset Now = new(2027, 1, 4, 0, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Every_byte_of_a_ticket_is_covered_by_its_signature_and_its_fields_come_back_capped()
    {
        var key = RandomNumberGenerator.GetBytes(32);
        var ticket = new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16), arenaId = "eu-1", deviceId = "d", name = "Zoë", skin = 4, level = 12,
            day = 20270104, powerups = new byte[] { 9, 0, 2, 3 }, issuedAt = Now, expiresAt = Now.AddSeconds(60),
        };
        var bytes = JoinTicketCodec.Sign(ticket, key);
        Assert.Equal(JoinTicketCheck.Accepted, JoinTicketCodec.Verify(bytes, key, "eu-1", Now.AddSeconds(10), out var back));
        Assert.Equal(("eu-1", "d", "Zoë", 4, 12, 20270104), (back!.arenaId, back.deviceId, back.name, back.skin, back.level, back.day));
        // A power-up count above 3 comes back as 3, so the 9 is cut; 0, 2 and 3 pass unchanged.
        Assert.Equal(new byte[] { 3, 0, 2, 3 }, back.powerups);
        // Flips the lowest bit of one byte at a time, the signature's own bytes included. Key,
        // arena and time are all valid here, so the change is the only ground for refusal.
        for (var i = 0; i < bytes.Length; i++)
        {
            var changed = (byte[])bytes.Clone();
            changed[i] ^= 1;
            Assert.Equal(JoinTicketCheck.BadSignature, JoinTicketCodec.Verify(changed, key, "eu-1", Now, out _));
        }
        // At its expiry it is over; issued more than 30 s ahead of the arena's clock it is not taken either.
        Assert.Equal(JoinTicketCheck.Expired, JoinTicketCodec.Verify(bytes, key, "eu-1", Now.AddSeconds(60), out _));
        Assert.Equal(JoinTicketCheck.Expired, JoinTicketCodec.Verify(bytes, key, "eu-1", Now.AddSeconds(-31), out _));
        Assert.Equal(JoinTicketCheck.OtherArena, JoinTicketCodec.Verify(bytes, key, "eu-2", Now, out _));
    }

    /// <summary>
    /// Null and empty give the same reason. "AAAA" is valid base64 but four characters decode to
    /// only 3 bytes, so it gets past the format check and fails on length.
    /// </summary>
    [Theory]
    [InlineData(null, "is not set")]
    [InlineData("", "is not set")]
    [InlineData("not base64!", "is not base64")]
    [InlineData("AAAA", "is shorter than 32 bytes")]
    public void A_missing_or_weak_key_setting_is_refused_with_its_reason(string? setting, string problem)
    {
        Assert.Null(JoinTicketCodec.KeyFromSetting(setting, out var said));
        Assert.Equal(problem, said);
    }
}
