namespace Morvane.Training.Tests;

/// <summary>Observation rows of the shapes the bots really see.</summary>
internal static class Observations
{
    public const int Size = SnakeAgent7.ObservationSize;

    public static float[] Free() => new float[Size];

    public static float[] Outside()
    {
        var row = new float[Size];
        Array.Fill(row, -0.2f, 0, 900);
        return row;
    }

    /// <summary>An enemy body across the grid three cells ahead, its marker, and the summary scalars.</summary>
    public static float[] EnemyMarker()
    {
        var row = new float[Size];
        for (var col = 5; col < 25; col++)
            row[Cell(col, 18)] = -1.2f;
        row[Cell(14, 19)] = 1;
        row[904] = 0.1f;
        row[905] = 0.8f;
        row[906] = -0.5f;
        return row;
    }

    public static float[] DenseFood(int seed)
    {
        var random = new Random(seed);
        var row = new float[Size];
        for (var i = 0; i < 900; i++)
            row[i] = random.Next(3) == 0 ? MathF.Min(random.Next(1, 8) / 5f, 1) : 0;
        row[900] = -0.4f;
        row[901] = 0.5f;
        row[902] = 1;
        row[903] = -0.3f;
        return row;
    }

    /// <summary>Forty random cells, each a body (−1) or food (0.6), the rest free.</summary>
    public static float[] Sparse(Random random)
    {
        var row = new float[Size];
        for (var k = 0; k < 40; k++)
            row[random.Next(900)] = random.Next(2) == 0 ? -1 : 0.6f;
        return row;
    }

    /// <summary><paramref name="count"/> dense-food rows (seeds from <paramref name="firstSeed"/> on), each labelled with the teacher's action.</summary>
    public static SampleSet TeacherLabelled(int count, int firstSeed)
    {
        var data = new SampleSet(Size, count);
        for (var i = 0; i < count; i++)
        {
            var row = DenseFood(firstSeed + i);
            data.Add(row, ScriptedTeacher.Decide(row));
        }
        return data;
    }

    /// <summary><paramref name="count"/> sparse rows, each labelled by <paramref name="label"/>.</summary>
    public static SampleSet SparseLabelled(Random random, int count, Func<float[], float> label)
    {
        var data = new SampleSet(Size, count);
        for (var i = 0; i < count; i++)
        {
            var row = Sparse(random);
            data.Add(row, label(row));
        }
        return data;
    }

    /// <summary>Index of the cell <paramref name="col"/> (left to right) and <paramref name="row"/> (behind to ahead).</summary>
    public static int Cell(int col, int row) => row * 30 + col;
}
