/*
 * Calls the DatabaseOutage middleware directly, with no server or database, giving it a next step
 * that throws, to pin which exceptions become a 503 and which pass through.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Morvane.Server.Tests;

public sealed class DatabaseOutageTests
{
    [Fact]
    public async Task A_database_that_cannot_be_reached_answers_503_with_retry_after()
    {
        // The default context's response body discards writes, so a memory stream is needed to
        // read the JSON back.
        var context = new DefaultHttpContext { Response = { Body = new MemoryStream() } };
        var outage = new DatabaseOutage(_ => throw new NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111)), new DatabaseStatus(TimeProvider.System), NullLogger<DatabaseOutage>.Instance);

        await outage.InvokeAsync(context);

        Assert.Equal(StatusCodes.Status503ServiceUnavailable, context.Response.StatusCode);
        Assert.Equal("5", context.Response.Headers.RetryAfter.ToString());
        // Writing left the stream at its end; parsing starts from the current position, so rewind
        // first.
        context.Response.Body.Position = 0;
        Assert.Contains("retry", JsonDocument.Parse(context.Response.Body).RootElement.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Other_failures_are_left_to_the_server_error_handling()
    {
        var context = new DefaultHttpContext();
        var outage = new DatabaseOutage(_ => throw new InvalidOperationException("a fault of ours"), new DatabaseStatus(TimeProvider.System), NullLogger<DatabaseOutage>.Instance);

        // ThrowsAsync matches the exact type, so wrapping the exception would fail this as much as
        // swallowing it.
        await Assert.ThrowsAsync<InvalidOperationException>(() => outage.InvokeAsync(context));
    }
}
