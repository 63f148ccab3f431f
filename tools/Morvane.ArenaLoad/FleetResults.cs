using Npgsql;

namespace Morvane.ArenaLoad;

/// <summary>
/// Nothing acknowledged lost: once the arenas have had time to post, each player's last result
/// its arena said it posts must be the score stored for that device (the server keeps a
/// device's last server-played result of the day).
/// </summary>
public static class FleetResults
{
    private static readonly TimeSpan PostPatience = TimeSpan.FromSeconds(20);

    /// <summary>The players whose last posted result is not stored; prints the count.</summary>
    public static int Missing(string connectionString, IReadOnlyList<FleetClient> clients)
    {
        var expected = clients.Where(c => c.lastPostedScore != null).ToDictionary(c => c.device, c => c.lastPostedScore!.Value);
        var missing = expected.Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (missing > 0 && clock.Elapsed < PostPatience)
        {
            var stored = Stored(connectionString, expected.Keys.ToArray());
            missing = expected.Count(e => !stored.TryGetValue(e.Key, out var score) || score != e.Value);
            if (missing > 0)
                Thread.Sleep(1000);
        }
        Console.WriteLine($"results the arenas said they post: {expected.Count} players' last; stored as their score: {expected.Count - missing}; missing: {missing}");
        return missing;
    }

    private static Dictionary<string, int> Stored(string connectionString, string[] devices)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT device_id, packed / 100 FROM scores WHERE on_server AND device_id = ANY (@devices)", connection);
        command.Parameters.AddWithValue("devices", devices);
        var stored = new Dictionary<string, int>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            stored[reader.GetString(0)] = reader.GetInt32(1);
        return stored;
    }
}
