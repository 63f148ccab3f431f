using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests.Client;

/// <summary>
/// The real server in Kestrel on a loopback port, on a database of its own and the test's
/// clock. It can be stopped (the port then refuses connections, as a server that is down) and
/// started again on the same port.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private WebApplication? app;
    private int port;

    public LoopbackServer(TestClock clock)
    {
        this.clock = clock;
        connectionString = TestPostgres.CreateDatabase();
    }

    public TestClock clock { get; }

    public string connectionString { get; }

    /// <summary>The server's address (the same across restarts).</summary>
    public Uri address => new($"http://127.0.0.1:{port}/");

    public IServiceProvider services => app?.Services ?? throw new InvalidOperationException("the server is not running");

    public async Task StartAsync()
    {
        if (app != null)
            return;
        var next = ServerApp.Build(Array.Empty<string>(), builder =>
        {
            builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["ConnectionStrings:" + ServerApp.ConnectionStringName] = connectionString,
                // The tests build rankings at moments they choose.
                ["Server:BuildRankings"] = "false",
                ["Server:AddressRequestsPerMinute"] = "100000",
                ["Server:DeviceRequestsPerMinute"] = "100000",
                ["Server:RegistrationsPerMinute"] = "100000",
            });
            builder.Logging.ClearProviders();
            builder.Services.RemoveAll<TimeProvider>();
            builder.Services.AddSingleton<TimeProvider>(clock);
        });
        await next.StartAsync();
        app = next;
        port = new Uri(next.Urls.First()).Port;
    }

    /// <summary>Stops the server; calls to its port are refused until it starts again.</summary>
    public async Task StopAsync()
    {
        if (app == null)
            return;
        var running = app;
        app = null;
        await running.StopAsync();
        await running.DisposeAsync();
    }

    /// <summary>Builds the three rankings as the background builder would.</summary>
    public async Task BuildRankingsAsync()
    {
        var builder = services.GetRequiredService<RankingBuilder>();
        foreach (var period in RankingPeriods.All)
            Assert.Equal(BuildOutcome.Built, await builder.BuildAsync(period, clock.now, CancellationToken.None));
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        TestPostgres.DropDatabase(connectionString);
    }
}
