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
