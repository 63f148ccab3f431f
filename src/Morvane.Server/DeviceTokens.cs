using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Device registration and token checks. A token is 32 random bytes (base64url); the database
/// keeps only its SHA-256, which is enough for a secret of that strength and lets the token be
/// looked up by its hash. Tokens are never logged.
/// </summary>
public sealed class DeviceTokens(NpgsqlDataSource dataSource)
{
    private const int TokenBytes = 32;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>
    /// Registers <paramref name="deviceId"/> with a new token. An id known only from an arena's
    /// result (no token yet) is taken by the first device that registers it.
    /// </summary>
    public async Task<(RegistrationOutcome outcome, string? token)> RegisterAsync(string deviceId, CancellationToken cancel)
    {
        var token = NewToken();
        await using var command = dataSource.CreateCommand("""
            WITH claimed AS (
                INSERT INTO devices (id, token_hash) VALUES (@id, @hash)
                ON CONFLICT (id) DO UPDATE SET token_hash = excluded.token_hash
                WHERE devices.token_hash IS NULL AND devices.banned_at IS NULL
                RETURNING 1)
            SELECT EXISTS (SELECT 1 FROM claimed), EXISTS (SELECT 1 FROM devices WHERE id = @id AND banned_at IS NOT NULL)
            """);
        command.Parameters.AddWithValue("id", deviceId);
        command.Parameters.AddWithValue("hash", Hash(token));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        if (reader.GetBoolean(0))
            return (RegistrationOutcome.Registered, token);
        return (reader.GetBoolean(1) ? RegistrationOutcome.Banned : RegistrationOutcome.Taken, null);
    }

    /// <summary>The device a bearer token belongs to, or null for a missing or unknown token.</summary>
    public async Task<DeviceLookup?> DeviceOfAsync(HttpRequest request, CancellationToken cancel)
    {
        var token = BearerToken(request);
        if (token == null)
            return null;
        await using var command = dataSource.CreateCommand("SELECT id, banned_at IS NOT NULL FROM devices WHERE token_hash = @hash");
        command.Parameters.AddWithValue("hash", Hash(token));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? new DeviceLookup(reader.GetString(0), reader.GetBoolean(1)) : null;
    }

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
