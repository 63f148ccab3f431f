/*
 * Checks the desktop default settings from two sides, each against a database of its own. One test
 * fetches the served configuration over HTTP and compares it with the JSON file found in the
 * source tree. The other runs the migration scripts by hand, changing a row between the early ones
 * and version 3, to see which rows that script touches.
 */
using System.Text.Json;
using Npgsql;

namespace Morvane.Server.Tests;

/// <summary>
/// The desktop defaults (the mouse steers, PLAY AGAIN, the level-up popup) reach a player both
/// from the file the game ships and from the server's seed, and the server's change keeps a
/// value an operator has already chosen.
/// </summary>
public sealed class DesktopDefaultsTests
{
    /// <summary>
    /// Keys are looked up exactly as spelled here, CONTRIOL included, so a respelling must match
    /// the served JSON and the table.
    /// </summary>
    private static readonly (string Key, string Value)[] DesktopDefaults =
        [("DEFAULT_CONTRIOL_SETTING", "3"), ("SHOW_REPLAY", "1"), ("SHOW_LEVEL_UP", "1")];

    [PostgresFact]
    public async Task The_server_serves_what_the_shipped_file_holds_for_every_key()
    {
        using var server = new ServerFixture();
        using var response = await server.client.GetAsync("/v1/config");
        using var served = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        using var shipped = JsonDocument.Parse(File.ReadAllText(ShippedConfigPath()));

        var servedValues = served.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => Text(p.Value));
        var shippedValues = shipped.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => Text(p.Value));
        // Sorting by key makes property order irrelevant, while a key missing on either side still
        // fails.
        Assert.Equal(shippedValues.OrderBy(p => p.Key), servedValues.OrderBy(p => p.Key));
        // Equality alone would also pass if both sides held the same outdated value, so the
        // expected values are pinned too.
        foreach (var (key, value) in DesktopDefaults)
            Assert.Equal(value, servedValues[key]);
    }

    [PostgresFact]
    public async Task The_change_moves_only_rows_that_still_hold_the_first_shipped_value()
    {
        var connectionString = TestPostgres.CreateDatabase();
        try
        {
            await using var source = NpgsqlDataSource.Create(connectionString);
            // Running the scripts one by one leaves a gap before version 3 in which to play the
            // operator.
            var scripts = Migrator.Scripts();
            foreach (var (version, _, sql) in scripts.Where(s => s.version < 3))
                await Execute(source, sql);
            // An operator already chose the arrow scheme; the two flags still hold what first shipped.
            await Execute(source, "UPDATE remote_config SET value = '1' WHERE key = 'DEFAULT_CONTRIOL_SETTING'");
            await Execute(source, scripts.Single(s => s.version == 3).sql);

            // The operator's 1 survives instead of becoming 3, while both untouched flags end at
            // 1.
            Assert.Equal("1", await Value(source, "DEFAULT_CONTRIOL_SETTING"));
            Assert.Equal("1", await Value(source, "SHOW_REPLAY"));
            Assert.Equal("1", await Value(source, "SHOW_LEVEL_UP"));
            Assert.Equal("0", await Value(source, "JOYSTICK_FOLLOW"));
        }
        finally
        {
            TestPostgres.DropDatabase(connectionString);
        }
    }

    /// <summary>
    /// Strips the quotes from JSON strings and keeps other values as raw text, so "3" and 3 compare
    /// equal.
    /// </summary>
    private static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    private static async Task Execute(NpgsqlDataSource source, string sql)
    {
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<string> Value(NpgsqlDataSource source, string key)
    {
        await using var command = source.CreateCommand("SELECT value FROM remote_config WHERE key = @key");
        command.Parameters.AddWithValue("key", key);
        return (string)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the root, taking the nearest ancestor that holds
    /// the file.
    /// </summary>
    private static string ShippedConfigPath()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "assets", "online", "remote_config.json");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("assets/online/remote_config.json was not found above the test's folder");
    }
}
