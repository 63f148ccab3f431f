using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Morvane.Server;

/// <summary>
/// Rate limits: every request counts against its address and, when it carries a token, against
/// that token; registrations have a tighter limit of their own. A refused request gets 429 with
/// Retry-After. Limits are per instance, so N instances allow N times the rate in total.
/// </summary>
public static class ServerRateLimits
{
    public const string RegistrationPolicy = "registration";
    public const string ArenaPolicy = "arena";

    public static IServiceCollection AddServerRateLimits(this IServiceCollection services) =>
         services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    IsArena(context) ? RateLimitPartition.GetNoLimiter("") : PerMinute(Address(context), Options(context).AddressRequestsPerMinute)),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    !IsArena(context) && DeviceKey(context) is { } device ? PerMinute(device, Options(context).DeviceRequestsPerMinute) : RateLimitPartition.GetNoLimiter("")));
            limiter.AddPolicy(RegistrationPolicy, context => PerMinute(Address(context), Options(context).RegistrationsPerMinute));
            // An arena sends every result from one address: under the right credential it has a
            // limit of its own; a wrong one is counted against its address like any request.
            limiter.AddPolicy(ArenaPolicy, context =>
                Arenas(context).Credential is { } credential && SharedSecret.IsSet(credential) && SharedSecret.Matches(context.Request, credential)
                    ? PerMinute("arena credential", Arenas(context).ResultsPerMinute)
                    : PerMinute(Address(context), Options(context).AddressRequestsPerMinute));
            limiter.OnRejected = (rejected, _) =>
            {
                var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(60);
                var seconds = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds));
                rejected.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return new ValueTask(rejected.HttpContext.Response.WriteAsJsonAsync(
                    new ApiError.ErrorBody(string.Create(CultureInfo.InvariantCulture, $"too many requests; retry after {seconds} s"))));
            };
        });

    // Read per request from the settings, so every way of setting them (tests included) applies.
    private static ServerOptions Options(HttpContext context) =>
        context.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<ServerOptions>>().Value;

    // A token bucket refilled every second, so a burst of a minute's worth is allowed and then the steady rate.
    private static RateLimitPartition<string> PerMinute(string key, int perMinute) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, perMinute),
            TokensPerPeriod = Math.Max(1, perMinute / 60),
            ReplenishmentPeriod = TimeSpan.FromSeconds(perMinute >= 60 ? 1 : 60.0 / Math.Max(1, perMinute)),
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    private static ArenaOptions Arenas(HttpContext context) =>
        context.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<ArenaOptions>>().Value;

    private static bool IsArena(HttpContext context) =>
        context.Request.Path.StartsWithSegments(ArenaEndpoints.Path, StringComparison.OrdinalIgnoreCase)
        || context.Request.Path.StartsWithSegments(ArenaEndpoints.DevicesPath, StringComparison.OrdinalIgnoreCase)
        || context.Request.Path.StartsWithSegments(ArenaDirectoryEndpoints.Path, StringComparison.OrdinalIgnoreCase);

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // The partition of a token is its hash, so tokens are not kept in memory in the clear.
    private static string? DeviceKey(HttpContext context) =>
        DeviceTokens.BearerToken(context.Request) is { } token ? Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))) : null;
}
