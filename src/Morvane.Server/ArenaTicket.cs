using System.Security.Cryptography;
using System.Text;

namespace Morvane.Server;

/// <summary>
/// Writes join tickets the arenas accept: the game's ticket format (a format byte; the ticket id;
/// the arena, device and name as length-prefixed UTF-8; skin, level and day as zigzag varints;
/// four power-up counts; issue and expiry in Unix seconds, little-endian) followed by its
/// HMAC-SHA256 under the key the arenas share. The server takes none of the game's assemblies, so
/// the few lines are written here; a test holds them to the game's own codec byte for byte.
/// </summary>
public static class ArenaTicket
{
    public const int MinimumKeyBytes = 32;
    public const int IdBytes = 16;
    public const int MaxPowerupsEach = 3;

    /// <summary>The most UTF-8 bytes the format keeps of an arena id and a device id; longer ones would be cut.</summary>
    public const int MaxIdBytes = 64;

    private const byte Format = 1;
    private const int MaxNameBytes = 48;

    public static byte[] Sign(byte[] ticketId, string arenaId, string deviceId, JoinRequest player, DateTimeOffset issuedAt, DateTimeOffset expiresAt, byte[] key)
    {
        if (key.Length < MinimumKeyBytes)
            throw new ArgumentException($"The ticket key must be at least {MinimumKeyBytes} bytes", nameof(key));
        if (ticketId.Length != IdBytes || player.powerups.Length != 4)
            throw new ArgumentException("A ticket has a 16-byte id and four power-up counts", nameof(player));
        using var body = new MemoryStream(256);
        body.WriteByte(Format);
        body.Write(ticketId);
        Text(body, arenaId, MaxIdBytes);
        Text(body, deviceId, MaxIdBytes);
        Text(body, player.name, MaxNameBytes);
        VarInt(body, player.skin);
        VarInt(body, player.level);
        VarInt(body, player.day);
        foreach (var count in player.powerups)
            body.WriteByte(Math.Min(count, (byte)MaxPowerupsEach));
        UInt(body, (uint)issuedAt.ToUnixTimeSeconds());
        UInt(body, (uint)expiresAt.ToUnixTimeSeconds());
        body.Write(HMACSHA256.HashData(key, body.GetBuffer().AsSpan(0, (int)body.Length)));
        return body.ToArray();
    }

    /// <summary>The key from its setting's text (base64, at least 32 bytes); null with the reason otherwise.</summary>
    public static byte[]? KeyFromSetting(string? base64, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(base64))
        {
            problem = "is not set";
            return null;
        }
        try
        {
            var key = Convert.FromBase64String(base64.Trim());
            if (key.Length >= MinimumKeyBytes)
                return key;
            problem = $"is shorter than {MinimumKeyBytes} bytes";
        }
        catch (FormatException)
        {
            problem = "is not base64";
        }
        return null;
    }

    public static bool FitsId(string id) => Encoding.UTF8.GetByteCount(id) <= MaxIdBytes;

    // UTF-8 with a one-byte length, cut at a character boundary.
    private static void Text(Stream to, string value, int maxBytes)
    {
        Span<byte> bytes = stackalloc byte[maxBytes];
        var n = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (n + rune.Utf8SequenceLength > maxBytes)
                break;
            n += rune.EncodeToUtf8(bytes[n..]);
        }
        to.WriteByte((byte)n);
        to.Write(bytes[..n]);
    }

    private static void VarInt(Stream to, int value)
    {
        var zigzag = (uint)((value << 1) ^ (value >> 31));
        while (zigzag >= 0x80)
        {
            to.WriteByte((byte)(zigzag | 0x80));
            zigzag >>= 7;
        }
        to.WriteByte((byte)zigzag);
    }

    private static void UInt(Stream to, uint value)
    {
        for (var i = 0; i < 4; i++)
            to.WriteByte((byte)(value >> (8 * i)));
    }
}
