/*
 * Checks the request limits per device, per address and for registrations. Each test starts a
 * server of its own with a small limit in its settings, so requests counted in one test cannot use
 * up the allowance of another. It then sends more than the limit and looks at the status codes,
 * the Retry-After header or the stored rows.
 */
using System.Net;

namespace Morvane.Server.Tests;

public sealed class RateLimitTests
{
    [PostgresFact]
    public async Task A_device_over_its_limit_gets_429_with_retry_after_while_another_device_goes_on()
    {
        using var server = new ServerFixture(new Dictionary<string, string> { ["Server:DeviceRequestsPerMinute"] = "3" });
        var busy = await server.RegisterAsync("rl-busy");
        var calm = await server.RegisterAsync("rl-calm");

        var statuses = new List<HttpStatusCode>();
        // The scores are 600 to 603 and the limit is 3, so the upload of 603 is the first one
        // refused.
        for (var i = 0; i < 4; i++)
            statuses.Add(await server.UploadAsync("rl-busy", busy, "Busy", 600 + i, 0, server.today));
        using var refused = await server.SendAsync(HttpMethod.Put, $"/v1/scores/{server.today}", busy, $$"""{"n": "Busy", "s": 99900, "t": {{server.today}}}""");

        Assert.Equal(new[] { HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests }, statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        // The last accepted upload was 602 with skin 0, hence 60200. The refused 603 and the 99900
        // sent after it must leave no trace.
        Assert.Equal(60200, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'rl-busy'"));
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("rl-calm", calm, "Calm", 700, 0, server.today));
    }

    [PostgresFact]
    public async Task An_address_over_its_limit_gets_429_also_without_a_token()
    {
        using var server = new ServerFixture(new Dictionary<string, string> { ["Server:AddressRequestsPerMinute"] = "5", ["Server:RegistrationsPerMinute"] = "2" });

        var config = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            using var response = await server.client.GetAsync("/v1/config");
            config.Add(response.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Append(HttpStatusCode.TooManyRequests), config);
    }

    [PostgresFact]
    public async Task Registrations_have_a_tighter_limit_of_their_own()
    {
        using var server = new ServerFixture(new Dictionary<string, string> { ["Server:RegistrationsPerMinute"] = "2" });
        await server.RegisterAsync("rl-1");
        await server.RegisterAsync("rl-2");
        // The body is well formed and the id is new, so the limit is the one reason left to refuse
        // it.
        using var third = await server.SendAsync(HttpMethod.Post, "/v1/devices", null, """{"deviceId": "rl-3"}""");

        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.NotNull(third.Headers.RetryAfter);
        Assert.Equal(2L, await server.CountAsync("devices"));
    }
}
