/*
 * Keeps samples in a ring of fixed capacity: observations lie row after row in one flat
 * half-precision array, with labels in a parallel array under the same index. Add writes one slot
 * and moves on, and AddFile feeds it from disk. PolicyFitter reads rows back by index below Count.
 */
namespace Morvane.Training;

/// <summary>
/// The aggregated imitation data set: every round's samples are added; past the capacity the
/// oldest are overwritten, so late rounds (visited by the student itself) weigh most.
/// </summary>
public sealed class SampleSet
{
    private readonly Half[] observations;
    private readonly float[] labels;
    /// <summary>
    /// The slot the next sample goes to: equal to Count until the ring first fills, then the oldest
    /// sample's slot.
    /// </summary>
    private int next;

    public SampleSet(int observationSize, int capacity)
    {
        ObservationSize = observationSize;
        Capacity = capacity;
        observations = new Half[(long)observationSize * capacity];
        labels = new float[capacity];
    }

    public int ObservationSize { get; }

    public int Capacity { get; }

    public int Count { get; private set; }

    public float Label(int i) => labels[i];

    public void CopyObservations(int i, Span<float> target)
    {
        var row = observations.AsSpan(i * ObservationSize, ObservationSize);
        for (var k = 0; k < row.Length; k++)
            target[k] = (float)row[k];
    }

    public void Add(ReadOnlySpan<float> row, float label)
    {
        var target = observations.AsSpan(next * ObservationSize, ObservationSize);
        for (var k = 0; k < row.Length; k++)
            target[k] = (Half)row[k];
        labels[next] = label;
        // With capacity 3, the fourth sample overwrites slot 0, next becomes 1 and Count stays 3;
        // an index therefore names a slot, not an age.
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
        // Rows of another width would be misread from the first record on, so the file is refused
        // before anything is added.
        if (size != ObservationSize)
            throw new InvalidDataException($"{path} holds {size} observations per sample, expected {ObservationSize}");
        var row = new float[size];
        var added = 0;
        var length = reader.BaseStream.Length;
        // Two bytes per half and four for the label: 950 observations take 1904 bytes.
        var recordBytes = size * 2 + 4;
        // Only whole records are read, so a cut-off tail is left out.
        while (reader.BaseStream.Position + recordBytes <= length)
        {
            for (var k = 0; k < size; k++)
                row[k] = (float)reader.ReadHalf();
            Add(row, reader.ReadSingle());
            added++;
        }
        return added;
    }
}
