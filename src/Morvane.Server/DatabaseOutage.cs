using System.Globalization;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Turns a database that cannot take the request (restarting, failing over, frozen past the
/// command timeout, read-only, out of disk or connections) into 503 with Retry-After, so clients
/// retry instead of seeing a server error, and logs one line per outage instead of a stack trace
/// per request. Writes that fail or pass are noted for the health check.
/// </summary>
public sealed class DatabaseOutage(RequestDelegate next, DatabaseStatus status, ILogger<DatabaseOutage> log)
{
    public const int RetryAfterSeconds = 5;
    private long lastLogged = long.MinValue / 2;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            if (!HttpMethods.IsGet(context.Request.Method) && context.Response.StatusCode < 500)
                status.WriteSucceeded();
        }
        catch (Exception e) when (OutageReason(e) is { } reason && !context.Response.HasStarted)
        {
            status.WriteFailed(reason);
            LogThrottled(reason, e);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new ApiError.ErrorBody("the database is unavailable for a moment; retry"));
        }
    }

    /// <summary>Why <paramref name="e"/> is an outage of the database rather than a fault of ours, or null.</summary>
    public static string? OutageReason(Exception e) => e switch
    {
        PostgresException { SqlState: PostgresErrorCodes.ReadOnlySqlTransaction } => "the database is read-only",
        PostgresException { SqlState: PostgresErrorCodes.DiskFull } => "the database's disk is full",
        PostgresException { SqlState: PostgresErrorCodes.InsufficientResources or PostgresErrorCodes.OutOfMemory or PostgresErrorCodes.TooManyConnections } => "the database is out of resources",
        PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.CrashShutdown } => "the database is shutting down or starting",
        NpgsqlException { InnerException: TimeoutException } => "the database did not answer in time",
        NpgsqlException { IsTransient: true } => "the database cannot be reached",
        _ when e.InnerException is System.Net.Sockets.SocketException => "the database cannot be reached",
        _ => null,
    };

    private void LogThrottled(string reason, Exception e)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastLogged);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref lastLogged, now, last) != last)
            return;
        log.LogWarning("Database unavailable ({Reason}), answering 503: {Message}", reason, e.Message);
    }
}
