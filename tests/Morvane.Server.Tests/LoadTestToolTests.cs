using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Morvane.LoadTest;

namespace Morvane.Server.Tests;

/// <summary>The load test tool against the real server on loopback: it rides out throttling and does not take a server fault for a retry like any other.</summary>
public sealed class LoadTestToolTests
{
    [PostgresFact]
    public async Task Registrations_over_the_limit_are_waited_out_and_every_upload_is_verified()
    {
        var database = TestPostgres.CreateDatabase();
        try
        {
            // A burst of 60 registrations, then one a second: 70 devices meet 429 on the way.
            await using var server = await StartAsync(database, ["--Server:RegistrationsPerMinute=60"]);
            var run = new LoadRun(LoadOptions.Parse(["--server", server.Urls.First() + "/", "--devices", "70", "--uploads", "2", "--concurrency", "16", "--verify", database]));

            Assert.Equal(0, await run.RunAsync());
            Assert.Equal(140, run.AcknowledgedUploads);
            Assert.Equal(0, run.AttemptsOf(AttemptOutcome.ServerError));
        }
        finally
        {
            TestPostgres.DropDatabase(database);
        }
    }

    [PostgresFact]
    public async Task A_server_error_fails_the_run_though_the_upload_is_tried_again()
    {
        var database = TestPostgres.CreateDatabase();
        try
        {
            await using var server = await StartAsync(database, [], failEveryTenthUpload: true);
            var run = new LoadRun(LoadOptions.Parse(["--server", server.Urls.First() + "/", "--devices", "10", "--uploads", "5", "--concurrency", "4", "--verify", database]));

            Assert.Equal(1, await run.RunAsync());
            Assert.Equal(50, run.AcknowledgedUploads);
            Assert.Equal(5, run.AttemptsOf(AttemptOutcome.ServerError));
        }
        finally
        {
            TestPostgres.DropDatabase(database);
        }
    }

    // The real server on a loopback port of its own choosing; optionally one that answers 500 to every tenth upload.
    private static async Task<WebApplication> StartAsync(string database, string[] settings, bool failEveryTenthUpload = false)
    {
        var uploads = 0;
        var app = ServerApp.Build(
            ["--urls", "http://127.0.0.1:0", "--ConnectionStrings:Morvane=" + database, "--Server:BuildRankings=false", "--Server:SweepAnalytics=false",
             "--Server:AddressRequestsPerMinute=1000000", "--Server:DeviceRequestsPerMinute=1000000", .. settings],
            builder => builder.Services.AddSingleton<IStartupFilter>(new FaultFilter(context => failEveryTenthUpload && HttpMethods.IsPut(context.Request.Method) && Interlocked.Increment(ref uploads) % 10 == 0)));
        await app.StartAsync();
        return app;
    }
}
