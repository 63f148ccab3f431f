using System.Security.Cryptography;

namespace Morvane;

/// <summary>
/// A join ticket's bytes: a format byte, the fields, then an HMAC-SHA256 of everything before it
/// under the key the arenas and the matchmaker share. Verifying checks the signature in constant
/// time before reading anything else, then the lifetime and the arena; single use is the arena's
/// own record (a ticket says nothing of having been used).
/// </summary>
public static class JoinTicketCodec
{
    public const int MinimumKeyBytes = 32;

    private const byte Format = 1;
    private const int SignatureBytes = 32;
    private const int IdBytes = 16;

    // Clocks of the matchmaker and the arena may disagree by this much.
    private static readonly TimeSpan ClockSkew = TimeSpan.FromSeconds(30);

    public static byte[] Sign(JoinTicket ticket, byte[] key)
    {
        CheckKey(key);
        if (ticket.ticketId.Length != IdBytes || ticket.powerups.Length != 4)
            throw new ArgumentException("A ticket has a 16-byte id and four power-up counts", nameof(ticket));
        var w = new WireWriter(512);
        w.Byte(Format);
        w.Bytes(ticket.ticketId);
        w.Text(ticket.arenaId);
        w.Text(ticket.deviceId);
        w.Text(ticket.name, 48);
        w.VarInt(ticket.skin);
        w.VarInt(ticket.level);
        w.VarInt(ticket.day);
        w.Bytes(ticket.powerups);
        w.UInt((uint)ticket.issuedAt.ToUnixTimeSeconds());
        w.UInt((uint)ticket.expiresAt.ToUnixTimeSeconds());
        var signature = HMACSHA256.HashData(key, w.Written);
        w.Bytes(signature);
        return w.Written.ToArray();
    }

    /// <summary>Checks <paramref name="data"/> as a ticket for <paramref name="arenaId"/> at <paramref name="now"/>.</summary>
    public static JoinTicketCheck Verify(ReadOnlySpan<byte> data, byte[] key, string arenaId, DateTimeOffset now, out JoinTicket? ticket)
    {
        ticket = null;
        if (data.Length <= SignatureBytes + 1 || data.Length > 512)
            return JoinTicketCheck.Malformed;
        var body = data[..^SignatureBytes];
        Span<byte> expected = stackalloc byte[SignatureBytes];
        HMACSHA256.HashData(key, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, data[^SignatureBytes..]))
            return JoinTicketCheck.BadSignature;
        ticket = ReadFields(body);
        if (ticket == null)
            return JoinTicketCheck.Malformed;
        if (ticket.expiresAt <= now || ticket.issuedAt > now + ClockSkew || ticket.expiresAt - ticket.issuedAt > JoinTicket.MaxLifetime)
            return JoinTicketCheck.Expired;
        if (ticket.arenaId != arenaId)
            return JoinTicketCheck.OtherArena;
        return JoinTicketCheck.Accepted;
    }

    /// <summary>
    /// The fields of a ticket the client holds, unchecked (it has no key): only to show what the
    /// ticket says, such as the power-ups it brings; the arena decides on its own reading.
    /// </summary>
    public static JoinTicket? ReadUnchecked(ReadOnlySpan<byte> data) =>
        data.Length <= SignatureBytes + 1 || data.Length > 512 ? null : ReadFields(data[..^SignatureBytes]);

    private static JoinTicket? ReadFields(ReadOnlySpan<byte> body)
    {
        var r = new WireReader(body);
        if (r.Byte() != Format)
            return null;
        var id = r.Bytes(IdBytes).ToArray();
        var arena = r.Text();
        var device = r.Text();
        var name = r.Text();
        var skin = r.VarInt();
        var level = r.VarInt();
        var day = r.VarInt();
        var powerups = r.Bytes(4).ToArray();
        var issued = DateTimeOffset.FromUnixTimeSeconds(r.UInt());
        var expires = DateTimeOffset.FromUnixTimeSeconds(r.UInt());
        if (!r.doneCleanly || device.Length == 0)
            return null;
        for (var i = 0; i < powerups.Length; i++)
            powerups[i] = Math.Min(powerups[i], (byte)JoinTicket.MaxPowerupsEach);
        return new JoinTicket
        {
            ticketId = id, arenaId = arena, deviceId = device, name = name, skin = skin, level = level,
            day = day, powerups = powerups, issuedAt = issued, expiresAt = expires,
        };
    }

    /// <summary>The shared key from its setting's text (base64); null with the reason when it is missing or weak.</summary>
    public static byte[]? KeyFromSetting(string? base64, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(base64))
        {
            problem = "is not set";
            return null;
        }
        byte[] key;
        try
        {
            key = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            problem = "is not base64";
            return null;
        }
        if (key.Length < MinimumKeyBytes)
        {
            problem = $"is shorter than {MinimumKeyBytes} bytes";
            return null;
        }
        return key;
    }

    private static void CheckKey(byte[] key)
    {
        if (key.Length < MinimumKeyBytes)
            throw new ArgumentException($"The ticket key must be at least {MinimumKeyBytes} bytes", nameof(key));
    }
}
