using System.Security.Cryptography;
using System.Text;

namespace Morvane.Server;

/// <summary>Checks a bearer secret against a configured one without leaking through timing how much of it matched.</summary>
public static class SharedSecret
{
    public static bool Matches(HttpRequest request, string configured)
    {
        var presented = DeviceTokens.BearerToken(request);
        return presented != null && CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(presented)), SHA256.HashData(Encoding.UTF8.GetBytes(configured)));
    }

    public static bool IsSet(string? secret) => !string.IsNullOrWhiteSpace(secret);
}
