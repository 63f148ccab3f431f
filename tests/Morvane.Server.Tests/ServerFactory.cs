using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests;

/// <summary>The real server in memory, on a database of its own, with the test's clock and settings.</summary>
public sealed class ServerFactory(string connectionString, TestClock clock, IReadOnlyDictionary<string, string>? settings = null, CapturedLog? log = null) : WebApplicationFactory<Program>
{
    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("ConnectionStrings:" + ServerApp.ConnectionStringName, connectionString);
        // Background builds off unless a test asks for them: the tests build at moments they choose.
        builder.UseSetting("Server:BuildRankings", "false");
        builder.UseSetting("Server:SweepAnalytics", "false");
        builder.UseSetting("Server:AddressRequestsPerMinute", "100000");
        builder.UseSetting("Server:DeviceRequestsPerMinute", "100000");
        builder.UseSetting("Server:RegistrationsPerMinute", "100000");
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
            builder.UseSetting(key, value);
        if (log != null)
            builder.ConfigureLogging(logging => logging.AddProvider(log));
        builder.ConfigureServices(services =>
        {
            services.RemoveAll<TimeProvider>();
            services.AddSingleton<TimeProvider>(clock);
        });
    }
}
