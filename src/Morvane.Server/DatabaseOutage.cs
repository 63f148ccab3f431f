using System.Globalization;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Turns a database that cannot be reached (restarting, failing over) into 503 with Retry-After,
/// so clients retry instead of seeing a server error, and logs one line per outage instead of
/// a stack trace per request.
/// </summary>
public sealed class DatabaseOutage(RequestDelegate next, ILogger<DatabaseOutage> log)
{
    private const int RetryAfterSeconds = 5;
    private static long lastLogged;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (IsOutage(e) && !context.Response.HasStarted)
        {
            LogThrottled(e);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new ApiError.ErrorBody("the database is unavailable for a moment; retry"));
        }
    }

    private static bool IsOutage(Exception e) =>
        e is NpgsqlException { IsTransient: true } or PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.CrashShutdown }
        || e.InnerException is System.Net.Sockets.SocketException;

    private void LogThrottled(Exception e)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastLogged);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref lastLogged, now, last) != last)
            return;
        log.LogWarning("Database unavailable, answering 503: {Reason}", e.Message);
    }
}
