using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;
using Morvane.Server.Tests;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The game server run from its own build on a free loopback port, on a fresh database of the
/// tests' PostgreSQL, with the arenas' credential and ticket key set and the rankings rebuilt
/// every second: what the online window trial's windows and arena talk to.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly string database;

    public ServerProcess(byte[] ticketKey)
    {
        database = TestPostgres.CreateDatabase();
        Credential = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        Url = new Uri($"http://127.0.0.1:{FreeTcpPort()}");
        var assembly = typeof(ServerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerPath").Value!;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(assembly)!, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(Url.ToString().TrimEnd('/'));
        start.Environment["MORVANE_ConnectionStrings__Morvane"] = database;
        start.Environment["MORVANE_ARENA_TICKET_KEY"] = Convert.ToBase64String(ticketKey);
        start.Environment["Arenas__Credential"] = Credential;
        start.Environment["MORVANE_Server__RankingIntervalSeconds"] = "1";
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!WaitHealthy(TimeSpan.FromSeconds(60)))
        {
            Dispose();
            throw new InvalidOperationException("the server did not answer /health within 60 s");
        }
    }

    public Uri Url { get; }

    /// <summary>The arenas' credential for the results and the directory.</summary>
    public string Credential { get; }

    /// <summary>The names in the server's daily ranking as it serves it; none before the first build.</summary>
    public IReadOnlyList<string> DailyNames()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var answer = http.GetAsync(new Uri(Url, "/v1/rankings/D")).GetAwaiter().GetResult();
        if (answer.StatusCode != HttpStatusCode.OK)
            return [];
        using var ranking = System.Text.Json.JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return ranking.RootElement.GetProperty("r").EnumerateArray().Select(entry => entry.GetProperty("n").GetString() ?? "").ToList();
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
        TestPostgres.DropDatabase(database);
    }

    private bool WaitHealthy(TimeSpan patience)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience && !process.HasExited)
        {
            try
            {
                if (http.GetAsync(new Uri(Url, "/health")).GetAwaiter().GetResult().IsSuccessStatusCode)
                    return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(250);
        }
        return false;
    }

    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
