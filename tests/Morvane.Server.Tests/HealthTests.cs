/*
 * Requests the health endpoint of a server backed by a working database and expects status 200
 * with the body Healthy.
 */
using System.Net;

namespace Morvane.Server.Tests;

public sealed class HealthTests
{
    [PostgresFact]
    public async Task Health_is_reported_with_the_database_up()
    {
        using var server = new ServerFixture();
        using var response = await server.client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }
}
