namespace Morvane;

/// <summary>
/// The player's own snake in a mirrored match moves at once from its own input (prediction);
/// each snapshot compares the arena's head with where the prediction had the head when the
/// arena drew it, and the difference is taken back: a small one over a few frames, a large one
/// (a death, a revive, a teleport) at once. The predicted path is shifted by each correction, so
/// a difference is never taken twice.
/// </summary>
public sealed class OwnSnakePrediction
{
    /// <summary>Past this the prediction is thrown away rather than smoothed.</summary>
    public const float LargeError = 2f;

    /// <summary>The share of a small correction taken each 1/60 s: most of it within a few frames.</summary>
    public const float SmoothingPerFrame = 0.25f;

    private const int Samples = 256;

    private readonly double[] times = new double[Samples];
    private readonly Vector2[] heads = new Vector2[Samples];
    private int newest = -1;
    private int count;
    private Vector2 pending;

    /// <summary>Each correction's size in world units, for the figures (null: not kept).</summary>
    public List<float>? corrections;

    /// <summary>What is still to be taken of the last corrections.</summary>
    public Vector2 pendingCorrection => pending;

    public void Clear()
    {
        newest = -1;
        count = 0;
        pending = Vector2.Zero;
    }

    /// <summary>The drawn head at client time <paramref name="seconds"/> (every frame); kept with what is still pending.</summary>
    public void Record(double seconds, Vector2 head)
    {
        newest = (newest + 1) % Samples;
        times[newest] = seconds;
        heads[newest] = head + pending;
        count = Math.Min(count + 1, Samples);
    }

    /// <summary>The predicted head at <paramref name="seconds"/>, between the samples around it; null with none.</summary>
    public Vector2? HeadAt(double seconds)
    {
        if (count == 0)
            return null;
        var later = newest;
        for (var k = 1; k < count; k++)
        {
            var i = (newest - k + Samples) % Samples;
            if (times[i] <= seconds)
            {
                var span = times[later] - times[i];
                var w = span > 0 ? (float)Math.Clamp((seconds - times[i]) / span, 0, 1) : 1f;
                return Vector2.Lerp(heads[i], heads[later], w);
            }
            later = i;
        }
        return heads[later];
    }

    /// <summary>
    /// The arena had the head at <paramref name="arenaHead"/> at the moment the prediction
    /// reached at client time <paramref name="predictedAt"/>: returns the correction to take now
    /// in full (a large error), and keeps a small one pending for <see cref="Step"/>.
    /// </summary>
    public Vector2 Reconcile(Vector2 arenaHead, double predictedAt)
    {
        var predicted = HeadAt(predictedAt);
        if (predicted == null)
            return Vector2.Zero;
        var error = arenaHead - predicted.Value;
        corrections?.Add(error.Length());
        for (var k = 0; k < count; k++)
            heads[(newest - k + Samples) % Samples] += error;
        if (error.Length() > LargeError)
        {
            pending = Vector2.Zero;
            return error;
        }
        pending += error;
        return Vector2.Zero;
    }

    /// <summary>The part of the pending correction to take in a frame of <paramref name="dt"/> seconds.</summary>
    public Vector2 Step(float dt)
    {
        var share = 1f - MathF.Pow(1f - SmoothingPerFrame, dt * 60f);
        var step = pending * share;
        pending -= step;
        return step;
    }
}
