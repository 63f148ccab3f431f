/*
 * Checks that uploads overlapping in time don't mix up their answers or rows. One test registers
 * 120 devices, bans some, gives others an arena result, then starts every upload without awaiting
 * it, with wrong-path, unknown-token and second-day requests mixed in. It awaits them together,
 * then compares each status and finally the stored rows. The index modulo 10, 20 or 30 decides a
 * device's role, so setup and expectations must change together.
 */
using System.Net;

namespace Morvane.Server.Tests;

/// <summary>Uploads that arrive together are written together; each still gets its own answer.</summary>
public sealed class UploadCrowdTests
{
    [PostgresFact]
    public async Task A_crowd_of_uploads_at_once_gets_each_its_own_answer_and_row()
    {
        using var server = new ServerFixture(new Dictionary<string, string> { ["Arenas:Credential"] = ArenaResultTests.Credential });
        var devices = new List<(string id, string token)>();
        for (var i = 0; i < 120; i++)
            devices.Add(($"crowd-{i:D3}", await server.RegisterAsync($"crowd-{i:D3}")));
        // Every tenth is banned, every tenth (from the fifth) holds a result played on an arena today.
        await server.ScalarAsync<int>("UPDATE devices SET banned_at = now() WHERE id LIKE 'crowd-%0' RETURNING 1");
        // Devices 5, 15 … 115 are 12 in all and share no index with the banned ones, which end in
        // 0.
        for (var i = 5; i < 120; i += 10)
            Assert.Equal(HttpStatusCode.NoContent, await ArenaResultTests.PostAsync(server, ArenaResultTests.Result(devices[i].id, 42)));

        var sends = new List<(string what, int device, Task<HttpStatusCode> status)>();
        for (var i = 0; i < 120; i++)
        {
            var (id, token) = devices[i];
            sends.Add(("own", i, server.UploadAsync(id, token, "P" + i, 1000 + i, i % 100, server.today)));
            if (i % 20 == 3)
                sends.Add(("another's path", i, server.UploadAsync(devices[(i + 1) % 120].id, token, "X", 9, 0, server.today)));
            if (i % 20 == 7)
                sends.Add(("unknown token", i, server.UploadAsync(id, DeviceTokens.NewToken(), "X", 9, 0, server.today)));
            // Picks devices 11, 41, 71 and 101, neither banned nor holding an arena result, hence
            // the four rows expected for yesterday.
            if (i % 30 == 11)
                sends.Add(("again, other day", i, server.UploadAsync(id, token, "Q" + i, 2000 + i, 0, server.today - 1)));
        }
        await Task.WhenAll(sends.Select(s => s.status));

        foreach (var (what, i, status) in sends)
        {
            // The two request labels are matched before the ban, so only "own" and "again, other
            // day" reach the index test.
            var expected = what switch
            {
                "another's path" => HttpStatusCode.Forbidden,
                "unknown token" => HttpStatusCode.Unauthorized,
                _ when i % 10 == 0 => HttpStatusCode.Forbidden, // banned
                _ => HttpStatusCode.NoContent, // stored, or kept aside behind an arena's result
            };
            Assert.True(expected == status.Result, $"{what} of device {i}: expected {expected}, got {status.Result}");
        }
        for (var i = 0; i < 120; i++)
        {
            var packed = await server.ScalarAsync<long>("SELECT coalesce((SELECT packed FROM scores WHERE device_id = @id AND day = @day), -1)::bigint", ("id", devices[i].id), ("day", server.today));
            // No row reads as -1; an arena result stays 4204 despite the upload; device 17 stores
            // 1017 * 100 + 17 = 101717.
            var expected = i % 10 == 0 ? -1 : i % 10 == 5 ? 42 * 100 + 4 : (1000 + i) * 100 + i % 100;
            Assert.True(expected == packed, $"device {i}: expected {expected}, stored {packed}");
        }
        Assert.Equal(12L, await server.CountAsync("scores_aside"));
        Assert.Equal(4L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE day = @day", ("day", server.today - 1)));
    }
}
