/*
 * Checks how a device registers, what is stored of its token and which registrations are refused.
 * The tests share one server and database through SharedServer, so each uses device ids of its own
 * and compares counts before and after instead of expecting fixed totals.
 */
using System.Net;
using System.Net.Http.Json;

namespace Morvane.Server.Tests;

public sealed class RegistrationTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private ServerFixture server => shared.Server;

    [PostgresFact]
    public async Task A_device_gets_a_token_once_and_only_its_hash_is_kept()
    {
        var token = await server.RegisterAsync("reg-device-1");

        Assert.True(token.Length >= 40, "a token carries at least 32 random bytes");
        var stored = await server.ScalarAsync<byte[]>("SELECT token_hash FROM devices WHERE id = 'reg-device-1'");
        // The hash is taken over the UTF-8 bytes of the token's text, as the client received it,
        // not over any bytes that text may encode.
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)), stored);
        // Nowhere in the table is the token itself.
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM devices d WHERE d::text LIKE '%' || @token || '%'", ("token", token)));

        // A second registration must leave the stored hash as it was; replacing it would lock out
        // the device that holds the first token.
        using var again = await server.client.PostAsJsonAsync("/v1/devices", new { deviceId = "reg-device-1" });
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(stored, await server.ScalarAsync<byte[]>("SELECT token_hash FROM devices WHERE id = 'reg-device-1'"));
    }

    [PostgresFact]
    public async Task Two_devices_get_different_tokens_and_a_token_works_only_for_its_device()
    {
        var first = await server.RegisterAsync("reg-device-2");
        var second = await server.RegisterAsync("reg-device-3");
        Assert.NotEqual(first, second);

        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("reg-device-2", first, "Ann", 600, 1, server.today));
        // The second token is a known one but belongs to another device, so the answer is 403 and
        // not 401.
        Assert.Equal(HttpStatusCode.Forbidden, await server.UploadAsync("reg-device-2", second, "Ann", 600, 1, server.today));
    }

    public static TheoryData<string, string> BadRegistrations => new()
    {
        { "not json", "{deviceId:" },
        { "no id", "{}" },
        { "id not text", """{"deviceId": 12}""" },
        { "empty id", """{"deviceId": ""}""" },
        { "id too long", $$"""{"deviceId": "{{new string('a', 129)}}"}""" },
        { "id with a slash", """{"deviceId": "a/b"}""" },
        { "id with a quote", """{"deviceId": "a'b"}""" },
        { "an array", "[]" },
    };

    /// <summary>
    /// The count is read just before the request, since other tests have already added devices to
    /// the shared database. The name of the case serves the failure message.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(BadRegistrations))]
    public async Task A_bad_registration_is_refused_with_a_reason_and_registers_nothing(string what, string body)
    {
        var before = await server.CountAsync("devices");
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/devices", null, body);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{what}: {response.StatusCode}");
        var error = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        Assert.False(string.IsNullOrWhiteSpace(error!["error"]));
        Assert.Equal(before, await server.CountAsync("devices"));
    }
}
