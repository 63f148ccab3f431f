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

    /// <summary>Registers <paramref name="deviceId"/> and returns its token, or null when the id is taken.</summary>
    public async Task<string?> RegisterAsync(string deviceId, CancellationToken cancel)
    {
        var token = NewToken();
        await using var command = dataSource.CreateCommand("INSERT INTO devices (id, token_hash) VALUES (@id, @hash) ON CONFLICT (id) DO NOTHING");
        command.Parameters.AddWithValue("id", deviceId);
        command.Parameters.AddWithValue("hash", Hash(token));
        return await command.ExecuteNonQueryAsync(cancel) == 1 ? token : null;
    }

    /// <summary>The device a bearer token belongs to, or null for a missing or unknown token.</summary>
    public async Task<string?> DeviceOfAsync(HttpRequest request, CancellationToken cancel)
    {
        var token = BearerToken(request);
        if (token == null)
            return null;
        await using var command = dataSource.CreateCommand("SELECT id FROM devices WHERE token_hash = @hash");
        command.Parameters.AddWithValue("hash", Hash(token));
        return await command.ExecuteScalarAsync(cancel) as string;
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
