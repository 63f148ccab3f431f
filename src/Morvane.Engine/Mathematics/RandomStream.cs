namespace Morvane.Engine;

/// <summary>
/// A seedable random source that gives the same numbers for the same seed on every run and
/// platform: PCG32 (O'Neill's PCG-XSH-RR, 64-bit state, 32-bit output), seeded like the
/// reference pcg32_srandom_r(seed, sequence). Floats come from integer arithmetic only.
/// Not thread-safe: code on worker threads or in parallel arenas owns its own stream.
/// </summary>
public sealed class RandomStream
{
    /// <summary>The reference implementation's default stream selector.</summary>
    public const ulong DefaultSequence = 0xda3e39cb94b95bdbUL;

    private const ulong Multiplier = 6364136223846793005UL;
    private const float FloatUnitInclusive = 1f / 16777215f; // 24 random bits → [0, 1]
    private const float FloatUnitExclusive = 1f / 16777216f; // 24 random bits → [0, 1)

    private ulong state;
    private readonly ulong increment;

    private RandomStream(RandomState saved)
    {
        state = saved.State;
        increment = saved.Increment | 1UL;
    }

    /// <param name="seed">Start state.</param>
    /// <param name="sequence">Picks one of 2^63 independent sequences for the same seed.</param>
    public RandomStream(ulong seed, ulong sequence = DefaultSequence)
    {
        increment = (sequence << 1) | 1UL;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    /// <summary>A stream for an int seed (as given with --seed or by a test).</summary>
    public RandomStream(int seed) : this(unchecked((uint)seed)) { }

    /// <summary>Where the stream stands: a stream made from it draws the same numbers from here on.</summary>
    public RandomState Save() => new(state, increment);

    /// <summary>A stream that goes on from <paramref name="saved"/>.</summary>
    public static RandomStream FromState(RandomState saved) => new(saved);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float value => (NextUInt() >> 8) * FloatUnitInclusive;

    /// <summary>A uniform float in [0, 1), never 1.</summary>
    public float valueBelowOne => (NextUInt() >> 8) * FloatUnitExclusive;

    /// <summary>A uniform point of the unit disc (edge included).</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(SignedUnit(), SignedUnit());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform direction: a point on the unit circle.</summary>
    public Vector2 onUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(SignedUnit(), SignedUnit());
                var lengthSquared = p.LengthSquared();
                // Points very near the centre would make a poor direction after division.
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                    return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var old = state;
        state = unchecked(old * Multiplier + increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return uint.RotateRight(xorShifted, rotation);
    }

    /// <summary>
    /// A uniform int in [minInclusive, maxExclusive), without modulo bias. An empty range
    /// (max ≤ min) gives minInclusive, so a bad table row cannot stop play.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = unchecked((uint)(maxExclusive - minInclusive));
        return unchecked(minInclusive + (int)Below(span));
    }

    /// <summary>A uniform float in [minInclusive, maxInclusive]; the bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var r = minInclusive + (maxInclusive - minInclusive) * value;
        // Rounding may land an ulp outside the bounds; keep the promise of the range.
        return Math.Clamp(r, MathF.Min(minInclusive, maxInclusive), MathF.Max(minInclusive, maxInclusive));
    }

    // Uniform in [0, bound): draws below 2^32 mod bound are rejected, so every result is
    // equally likely (the reference bounded-rand scheme).
    private uint Below(uint bound)
    {
        var threshold = unchecked(0u - bound) % bound;
        while (true)
        {
            var r = NextUInt();
            if (r >= threshold)
                return r % bound;
        }
    }

    private float SignedUnit() => value * 2f - 1f;
}
