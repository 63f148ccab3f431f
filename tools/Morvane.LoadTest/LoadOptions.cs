using System.Globalization;

namespace Morvane.LoadTest;

/// <summary>The load test's command line.</summary>
public sealed class LoadOptions
{
    public Uri server { get; private set; } = new("http://127.0.0.1:5080/");
    public int devices { get; private set; } = 1000;
    public int uploadsPerDevice { get; private set; } = 10;
    public int concurrency { get; private set; } = 64;
    public string? connectionString { get; private set; }
    public string? restartCommand { get; private set; }
    public double restartAfterSeconds { get; private set; } = 3;

    public const string Usage = """
        usage: Morvane.LoadTest [--server URL] [--devices N] [--uploads N] [--concurrency N]
                                [--verify CONNECTION-STRING] [--restart "COMMAND" [--restart-after SECONDS]]
          --verify   after the run, checks in the database that every acknowledged upload is there
          --restart  runs COMMAND (a shell command that restarts PostgreSQL) during the uploads
        """;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--server": options.server = new Uri(Next()); break;
                case "--devices": options.devices = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--uploads": options.uploadsPerDevice = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--concurrency": options.concurrency = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--verify": options.connectionString = Next(); break;
                case "--restart": options.restartCommand = Next(); break;
                case "--restart-after": options.restartAfterSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown argument {args[i]}");
            }
        }
        return options;
    }
}
