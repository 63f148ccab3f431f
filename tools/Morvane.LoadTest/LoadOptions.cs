/*
 * Turns the command line into the settings that LoadRun works from. Parse begins with an instance
 * holding the defaults and walks the arguments once, each flag overwriting or adding to one
 * setting, so a repeated single-valued flag keeps its last value. Bad input ends in an
 * ArgumentException or a FormatException, which Program answers with the message, the usage text
 * and exit code 2.
 */
using System.Globalization;

namespace Morvane.LoadTest;

/// <summary>The load test's command line.</summary>
public sealed class LoadOptions
{
    public Uri server { get; private set; } = new("http://127.0.0.1:5080/");
    public int devices { get; private set; } = 1000;
    public int uploadsPerDevice { get; private set; } = 10;
    public int concurrency { get; private set; } = 64;
    public int protocol { get; private set; } = 1;
    /// <summary>
    /// Null skips the database check after the run.
    /// </summary>
    public string? connectionString { get; private set; }
    public string? restartCommand { get; private set; }
    /// <summary>
    /// Counted from the start of the upload phase, not from the registrations; without a restart
    /// command it has no effect.
    /// </summary>
    public double restartAfterSeconds { get; private set; } = 3;
    public List<(string name, int pid)> cpuOf { get; } = [];

    public const string Usage = """
        usage: Morvane.LoadTest [--server URL] [--devices N] [--uploads N] [--concurrency N] [--protocol 1|2]
                                [--verify CONNECTION-STRING] [--restart "COMMAND" [--restart-after SECONDS]] [--cpu-of NAME=PID ...]
          --protocol 1 uploads to PUT /v1/L/{device}/S/{day} (every server has it), 2 to PUT /v2/scores/{day} with "d"
          --verify   after the run, checks in the database that every acknowledged upload is there
          --restart  runs COMMAND (a shell command that restarts PostgreSQL) during the uploads
          --cpu-of   reports the CPU time the process PID (and its children) used per upload (Linux)
        """;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next flag: with
            // "--devices 50" at 0 and 1, i goes to 1 here and to 2 in the loop. When the value is
            // absent i has not moved, so the message names the flag.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--server": options.server = new Uri(Next()); break;
                case "--devices": options.devices = Positive(Next(), "--devices"); break;
                case "--uploads": options.uploadsPerDevice = Positive(Next(), "--uploads"); break;
                case "--concurrency": options.concurrency = Positive(Next(), "--concurrency"); break;
                case "--protocol": options.protocol = Next() switch { "1" => 1, "2" => 2, var other => throw new ArgumentException($"--protocol is 1 or 2, not {other}") }; break;
                case "--verify": options.connectionString = Next(); break;
                case "--restart": options.restartCommand = Next(); break;
                case "--restart-after": options.restartAfterSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--cpu-of": options.cpuOf.Add(NamedPid(Next())); break;
                default: throw new ArgumentException($"unknown argument {args[i]}");
            }
        }
        return options;
    }

    private static (string, int) NamedPid(string text)
    {
        // Only the first '=' splits: "db=12" gives db and 12, while "a=b=3" leaves "b=3", which is
        // no number and is refused. NumberStyles.None also refuses signs and spaces.
        var parts = text.Split('=', 2);
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? (parts[0], pid)
            : throw new ArgumentException($"--cpu-of takes NAME=PID, not {text}");
    }

    /// <summary>
    /// Keeps zero and negatives out, since LoadRun hands the concurrency to MaxConnectionsPerServer
    /// and MaxDegreeOfParallelism, which do not accept 0.
    /// </summary>
    private static int Positive(string text, string flag)
    {
        var value = int.Parse(text, CultureInfo.InvariantCulture);
        return value > 0 ? value : throw new ArgumentException($"{flag} must be at least 1");
    }
}
