using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// The most score a snake can hold after a match of a given length, for version-2 uploads:
/// <see cref="ServerOptions.ScoreAllowance"/> + <see cref="ServerOptions.ScorePerSecond"/> ×
/// seconds, never above <see cref="ServerOptions.MaxScore"/>. The defaults come from the game's
/// shipped tables (docs/online.md, "Score bound"): every point a snake gains is food it ate,
/// and food only enters the arena from the food grid, the bots' start scores and the bots'
/// passive growth, each worth at most three times its value under the double-food power-up.
/// </summary>
public sealed class ScoreRules(IOptions<ServerOptions> options)
{
    public const int MinSeconds = 1, MaxSeconds = 86_400;

    public int HighestScore(int seconds)
    {
        var settings = options.Value;
        var bound = settings.ScoreAllowance + settings.ScorePerSecond * (long)Math.Clamp(seconds, MinSeconds, MaxSeconds);
        return (int)Math.Min(bound, settings.MaxScore);
    }
}
