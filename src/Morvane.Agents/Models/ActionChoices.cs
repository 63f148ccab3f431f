namespace Morvane.Agents;

/// <summary>
/// The actions of a policy that picks one of a fixed set: its network gives one score per action
/// and the best-scored action is taken, the first of equal scores as ONNX ArgMax does. A picked
/// action keeps a sharp choice (full left or full right) where a fitted single value would average
/// two good choices into a bad one between them.
/// </summary>
public sealed class ActionChoices
{
    private readonly float[] values;

    public ActionChoices(IReadOnlyList<float> values)
    {
        if (values.Count < 2)
            throw new ArgumentException($"A choice needs at least two actions, got {values.Count}", nameof(values));
        for (var k = 1; k < values.Count; k++)
        {
            if (!(values[k] > values[k - 1]))
                throw new ArgumentException($"Action values must rise strictly: {values[k - 1]} then {values[k]}", nameof(values));
        }
        this.values = values.ToArray();
    }

    /// <summary><paramref name="count"/> actions evenly spaced from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ActionChoices Even(int count, float min = -1f, float max = 1f)
    {
        if (count < 2)
            throw new ArgumentOutOfRangeException(nameof(count), $"A choice needs at least two actions, got {count}");
        return new ActionChoices(Enumerable.Range(0, count).Select(k => min + (max - min) * k / (count - 1)).ToArray());
    }

    public IReadOnlyList<float> Values => values;

    public int Count => values.Length;

    /// <summary>Index of the highest score, the first of equals.</summary>
    public static int Best(ReadOnlySpan<float> scores)
    {
        var best = 0;
        for (var k = 1; k < scores.Length; k++)
        {
            if (scores[k] > scores[best])
                best = k;
        }
        return best;
    }

    /// <summary>The action of the highest score.</summary>
    public float Pick(ReadOnlySpan<float> scores)
    {
        if (scores.Length != values.Length)
            throw new ArgumentException($"Expected {values.Length} scores, got {scores.Length}", nameof(scores));
        return values[Best(scores)];
    }

    /// <summary>Index of the action nearest <paramref name="action"/> (the lower of two equally near).</summary>
    public int Nearest(float action)
    {
        var best = 0;
        for (var k = 1; k < values.Length; k++)
        {
            if (MathF.Abs(values[k] - action) < MathF.Abs(values[best] - action))
                best = k;
        }
        return best;
    }
}
