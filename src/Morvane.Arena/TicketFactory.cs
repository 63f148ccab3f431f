/*
 * Builds an unsigned ticket from option pairs and the caller's clock, filling in defaults for what
 * is absent. The device must be present, which the caller checks first; numbers that do not parse
 * throw.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Morvane.Arena;

/// <summary>The ticket command's tickets, from its options.</summary>
public static class TicketFactory
{
    public static JoinTicket Make(IReadOnlyDictionary<string, string> options, DateTimeOffset now)
    {
        int Int(string name, int fallback) =>
            options.TryGetValue(name, out var v) ? int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;
        // Out-of-range lifetimes are pulled in, not refused: 0 becomes 1 second.
        var seconds = Math.Clamp(Int("--seconds", 60), 1, (int)JoinTicket.MaxLifetime.TotalSeconds);
        var powerups = new byte[4];
        if (options.TryGetValue("--powerups", out var list))
        {
            var parts = list.Split(',');
            if (parts.Length != 4)
                throw new FormatException("--powerups takes four counts: speed,magnet,double food,zoom");
            // NumberStyles.None refuses signs and spaces, so "-1" throws, while a count over the
            // limit is lowered to it before the cast to byte. Without the option all four stay 0.
            for (var i = 0; i < 4; i++)
                powerups[i] = (byte)Math.Clamp(int.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture), 0, JoinTicket.MaxPowerupsEach);
        }
        // The random id makes two tickets with equal options differ.
        return new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16),
            arenaId = options.GetValueOrDefault("--arena", "local"),
            deviceId = options["--device"],
            name = options.GetValueOrDefault("--name", "Player"),
            skin = Int("--skin", 0),
            level = Int("--level", 1),
            day = Int("--day", int.Parse(now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
            powerups = powerups,
            issuedAt = now,
            expiresAt = now.AddSeconds(seconds),
        };
    }
}
