namespace Morvane.Training;

/// <summary>
/// The aggregated imitation data set: every round's samples are added; past the capacity the
/// oldest are overwritten, so late rounds (visited by the student itself) weigh most. Each sample
/// holds the teacher's action and, where the teacher gave them, its value of each choice.
/// </summary>
public sealed class SampleSet
{
    private readonly Half[] observations;
    private readonly float[] labels;
    private readonly float[] values;
    private int next;

    public SampleSet(int observationSize, int capacity, int valueCount = 0)
    {
        ObservationSize = observationSize;
        Capacity = capacity;
        ValueCount = valueCount;
        observations = new Half[(long)observationSize * capacity];
        labels = new float[capacity];
        values = new float[(long)valueCount * capacity];
    }

    public int ObservationSize { get; }

    /// <summary>Choice values per sample (0: labels only).</summary>
    public int ValueCount { get; }

    public ReadOnlySpan<float> Values(int i) => values.AsSpan(i * ValueCount, ValueCount);

    public int Capacity { get; }

    public int Count { get; private set; }

    public float Label(int i) => labels[i];

    public void CopyObservations(int i, Span<float> target)
    {
        var row = observations.AsSpan(i * ObservationSize, ObservationSize);
        for (var k = 0; k < row.Length; k++)
            target[k] = (float)row[k];
    }

    public void Add(ReadOnlySpan<float> row, float label, ReadOnlySpan<float> choiceValues = default)
    {
        if (choiceValues.Length != ValueCount)
            throw new ArgumentException($"A sample holds {ValueCount} choice values, got {choiceValues.Length}", nameof(choiceValues));
        var target = observations.AsSpan(next * ObservationSize, ObservationSize);
        for (var k = 0; k < row.Length; k++)
            target[k] = (Half)row[k];
        labels[next] = label;
        choiceValues.CopyTo(values.AsSpan(next * ValueCount, ValueCount));
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>Adds every sample of a file written by <see cref="SampleWriter"/>; returns how many.</summary>
    public int AddFile(string path)
    {
        using var reader = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 16));
        if (reader.ReadInt32() != SampleWriter.Magic)
            throw new InvalidDataException($"{path} is not a sample file");
        var size = reader.ReadInt32();
        if (size != ObservationSize)
            throw new InvalidDataException($"{path} holds {size} observations per sample, expected {ObservationSize}");
        var valueCount = reader.ReadInt32();
        if (valueCount != ValueCount && ValueCount != 0)
            throw new InvalidDataException($"{path} holds {valueCount} choice values per sample, expected {ValueCount}");
        var row = new float[size];
        var choiceValues = new float[valueCount];
        var added = 0;
        var length = reader.BaseStream.Length;
        var recordBytes = size * 2 + 4 + valueCount * 4;
        while (reader.BaseStream.Position + recordBytes <= length)
        {
            for (var k = 0; k < size; k++)
                row[k] = (float)reader.ReadHalf();
            var label = reader.ReadSingle();
            for (var k = 0; k < valueCount; k++)
                choiceValues[k] = reader.ReadSingle();
            // A set without values keeps the labels only.
            Add(row, label, ValueCount == 0 ? default : choiceValues);
            added++;
        }
        return added;
    }
}
