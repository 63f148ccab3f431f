namespace Morvane.Engine;

/// <summary>
/// The game's shared random source (main thread). Hosts seed it with <see cref="InitState"/>:
/// tests and training with their seed, the game from the clock; until then it is seeded from
/// the clock. Same seed, same numbers, on every platform (see <see cref="RandomStream"/>).
/// Code that needs its own sequence, such as arenas trained in parallel, makes a stream.
/// </summary>
public static class GameRandom
{
    private static RandomStream shared = new(unchecked((ulong)DateTime.UtcNow.Ticks));

    public static void InitState(int seed) => shared = new RandomStream(seed);

    /// <summary>Where the shared source stands now (a replay starts its match from it).</summary>
    public static RandomState GetState() => shared.Save();

    /// <summary>Puts the shared source back where <see cref="GetState"/> found it.</summary>
    public static void SetState(RandomState saved) => shared = RandomStream.FromState(saved);

    /// <summary>An independent stream for <paramref name="seed"/>, untouched by the shared one.</summary>
    public static RandomStream CreateStream(int seed) => new(seed);

    /// <summary>A uniform int in [minInclusive, maxExclusive); an empty range gives minInclusive.</summary>
    public static int Range(int minInclusive, int maxExclusive) => shared.Range(minInclusive, maxExclusive);

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => shared.Range(minInclusive, maxInclusive);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float value => shared.value;

    /// <summary>A uniform float in [0, 1), never 1.</summary>
    public static float valueBelowOne => shared.valueBelowOne;

    /// <summary>A uniform point of the unit disc.</summary>
    public static Vector2 insideUnitCircle => shared.insideUnitCircle;

    /// <summary>A uniform point on the unit circle.</summary>
    public static Vector2 onUnitCircle => shared.onUnitCircle;
}
