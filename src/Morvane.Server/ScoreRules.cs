using System.Globalization;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// The most score a snake can hold after a match of a given length, for version-2 uploads:
/// (<see cref="ServerOptions.ScoreAllowance"/> + <see cref="ServerOptions.ScorePerSecond"/> ×
/// seconds) × the remote configuration's scale of food and growth, never above
/// <see cref="ServerOptions.MaxScore"/>. The two settings come from the game's shipped tables
/// (docs/online.md, "Score bound"): every point a snake gains is food it ate, and food only
/// enters the arena from the food grid, the bots' start scores and the bots' passive growth,
/// each worth at most three times its value under the double-food power-up.
/// </summary>
public sealed class ScoreRules(NpgsqlDataSource dataSource, IOptions<ServerOptions> options)
{
    public const int MinSeconds = 1, MaxSeconds = 86_400;

    // The remote values that scale what food is worth or how much of it there is.
    private static readonly string[] FoodScale = ["SCALE_SCORE_FOOD"];
    private static readonly string[] SupplyScales = ["SCALE_SCORE_START", "SCALE_LIMIT_SCORE_RANK", "SCALE_ADD_FOOD_AUTO"];

    private double scale = 1;

    /// <summary>The factor the remote configuration puts on the bound, as last read (1 with the shipped values).</summary>
    public double Scale => Volatile.Read(ref scale);

    public int HighestScore(int seconds)
    {
        var settings = options.Value;
        var bound = (settings.ScoreAllowance + settings.ScorePerSecond * (double)Math.Clamp(seconds, MinSeconds, MaxSeconds)) * Scale;
        return (int)Math.Min(Math.Ceiling(bound), settings.MaxScore);
    }

    /// <summary>
    /// Reads the scales from the remote configuration: the food's worth times the largest of the
    /// supply's scales, each counted at least 1 (a lowered value never tightens the bound below
    /// the shipped tables'), so a remote change is followed without a restart.
    /// </summary>
    public async Task RefreshAsync(CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("SELECT key, value FROM remote_config WHERE key = ANY(@keys)");
        command.Parameters.AddWithValue("keys", FoodScale.Concat(SupplyScales).ToArray());
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                if (double.TryParse(reader.GetString(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
                    values[reader.GetString(0)] = value;
            }
        }
        double At(string key) => Math.Max(1, values.GetValueOrDefault(key, 1));
        Volatile.Write(ref scale, FoodScale.Select(At).Aggregate(1.0, (a, b) => a * b) * SupplyScales.Select(At).Max());
    }
}
