using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests;

/// <summary>
/// The whole server in Kestrel on a loopback port of its own, with the matchmaker's settings, on
/// the given database: for the tests that reach it through real sockets (arenas and game clients
/// in other processes or threads).
/// </summary>
internal static class MatchmakerInKestrel
{
    /// <param name="settings">Settings over the matchmaker tests' own (a shorter drop time, say).</param>
    public static async Task<(WebApplication server, Uri address)> StartAsync(string database, IReadOnlyDictionary<string, string>? settings = null)
    {
        var server = ServerApp.Build([], builder =>
        {
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>(MatchmakerTests.Settings().Select(s => KeyValuePair.Create(s.Key, (string?)s.Value)))
            {
                ["ConnectionStrings:" + ServerApp.ConnectionStringName] = database,
                ["Server:BuildRankings"] = "false",
            });
            if (settings != null)
                builder.Configuration.AddInMemoryCollection(settings.Select(s => KeyValuePair.Create(s.Key, (string?)s.Value)));
            builder.Logging.ClearProviders();
        });
        await server.StartAsync();
        return (server, new Uri(server.Urls.First() + "/"));
    }
}
