using Morvane.LoadTest;
using Npgsql;

// "--sql CONNECTION-STRING STATEMENT" runs one statement (bench/server-load makes its databases so).
if (args is ["--sql", var connectionString, var statement])
{
    await using var dataSource = NpgsqlDataSource.Create(connectionString);
    await using var command = dataSource.CreateCommand(statement);
    await command.ExecuteNonQueryAsync();
    return 0;
}

// "--round-robin PORT HOST:PORT,HOST:PORT": a loopback round robin in front of server instances (scripts/run-fleet).
if (args is ["--round-robin", var port, var targets])
    return await RoundRobinProxy.RunAsync(port, targets);

// "--joins N --arenas M --server URL [--verify CONNECTION-STRING]": a burst of N joins at the matchmaker.
if (args.Length >= 2 && args[0] == "--joins")
{
    string? Flag(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    var credential = Environment.GetEnvironmentVariable("MORVANE_LOAD_ARENA_CREDENTIAL");
    if (string.IsNullOrEmpty(credential))
    {
        Console.Error.WriteLine("--joins lists its arenas with the arenas' credential: set MORVANE_LOAD_ARENA_CREDENTIAL");
        return 2;
    }
    var joins = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
    var arenas = int.Parse(Flag("--arenas") ?? ((joins + JoinBurst.Capacity - 1) / JoinBurst.Capacity).ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
    return await new JoinBurst(new Uri(Flag("--server") ?? "http://127.0.0.1:5080/"), joins, arenas, credential, Flag("--verify")).RunAsync();
}

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
return await new LoadRun(options).RunAsync();
