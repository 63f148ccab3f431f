using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Morvane.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of the test's own (scripts/dev-postgres in a temporary folder, on a unix
/// socket only), so that freezing or filling it touches no other test. Dispose stops and deletes it.
/// </summary>
public sealed class ThrowAwayCluster : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-fault-pg-").FullName;
    private readonly List<string> mounts = [];

    public ThrowAwayCluster()
    {
        // The postgres user must reach its data folder under ours.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        ServerConnectionString = Script("start").Trim().Replace("Database=morvane", "Database=postgres", StringComparison.Ordinal);
    }

    /// <summary>Why the fault tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason =>
        !OperatingSystem.IsLinux() ? "database faults are made on Linux only"
        : Environment.UserName != "root" ? "database faults need root (to stop PostgreSQL with SIGSTOP and mount a small tmpfs); CI runs them"
        : !Directory.Exists("/usr/lib/postgresql") ? "database faults need PostgreSQL's programs (apt-get install postgresql)"
        : null;

    private string DataFolder => Path.Combine(folder, "data");

    /// <summary>A connection string to the cluster's "postgres" database, whose user may create databases.</summary>
    public string ServerConnectionString { get; }

    public string CreateDatabase()
    {
        var name = "morvane_fault_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE DATABASE {name}");
        return new NpgsqlConnectionStringBuilder(ServerConnectionString) { Database = name, Pooling = true }.ConnectionString;
    }

    /// <summary>Stops every process of the cluster with SIGSTOP: connections stay open and nothing answers.</summary>
    public void Freeze() => Signal("STOP");

    public void Thaw() => Signal("CONT");

    /// <summary>Stops the cluster as a restart or a fail-over does: every connection is closed and none is taken.</summary>
    public void Stop() => Script("stop");

    /// <summary>Starts the stopped cluster again on the same data.</summary>
    public void Start() => Script("start");

    /// <summary>A tablespace on a tmpfs of <paramref name="megabytes"/> MiB, owned by the cluster's user.</summary>
    public string CreateSmallTablespace(int megabytes)
    {
        var mount = Directory.CreateDirectory(Path.Combine(folder, "small-" + mounts.Count.ToString(CultureInfo.InvariantCulture))).FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0755", "tmpfs", mount);
        mounts.Add(mount);
        var location = Path.Combine(mount, "space");
        Directory.CreateDirectory(location);
        Run("chown", "postgres:", location);
        var name = "small_" + mounts.Count.ToString(CultureInfo.InvariantCulture);
        Execute($"CREATE TABLESPACE {name} LOCATION '{location}'");
        return name;
    }

    public void Execute(string sql, string? connectionString = null)
    {
        using var connection = new NpgsqlConnection(connectionString ?? ServerConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Signal("CONT");
        NpgsqlConnection.ClearAllPools();
        Script("stop");
        foreach (var mount in mounts)
            Run("umount", "-l", mount);
        Directory.Delete(folder, recursive: true);
    }

    // The postmaster's pid is the first line of postmaster.pid; its children are the backends.
    // The postmaster first, so it forks none while its children are signalled; a child that
    // ended meanwhile is no matter.
    private void Signal(string signal)
    {
        var pidFile = Path.Combine(DataFolder, "postmaster.pid");
        if (!File.Exists(pidFile))
            return;
        var postmaster = File.ReadLines(pidFile).First().Trim();
        Run("kill", "-" + signal, postmaster);
        foreach (var child in Run("pgrep", "-P", postmaster).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Run("kill", "-" + signal, child);
    }

    private string Script(string command)
    {
        var script = Path.Combine(RepositoryRoot(), "scripts", "dev-postgres");
        var start = new ProcessStartInfo("bash", [script, command]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["MORVANE_PG_DIR"] = DataFolder;
        start.Environment["MORVANE_PG_SOCKET_ONLY"] = "1";
        return Wait(start);
    }

    private static string Run(string program, params string[] arguments) =>
        Wait(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true }, allowFailure: program is "pgrep" or "kill");

    private static string Wait(ProcessStartInfo start, bool allowFailure = false)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish");
        if (process.ExitCode != 0 && !allowFailure)
            throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no Morvane.sln above {AppContext.BaseDirectory}");
    }
}
