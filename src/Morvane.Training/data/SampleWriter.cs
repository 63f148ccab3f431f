namespace Morvane.Training;

/// <summary>
/// Teacher-labelled samples on disk: "MVS2", the observation size and the number of choice values,
/// then per sample the observations as half floats, the teacher's action as a float and the
/// teacher's value of each choice as floats. Half precision keeps the grid values (0, −0.2,
/// −1..−1.5, food shares) to three digits at half the memory.
/// </summary>
public sealed class SampleWriter : IDisposable
{
    public const int Magic = 0x3253564D; // "MVS2"

    private readonly BinaryWriter writer;
    private readonly int observationSize;
    private readonly int valueCount;

    public SampleWriter(string path, int observationSize, int valueCount = 0)
    {
        this.observationSize = observationSize;
        this.valueCount = valueCount;
        writer = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        writer.Write(Magic);
        writer.Write(observationSize);
        writer.Write(valueCount);
    }

    public int Count { get; private set; }

    public void Write(ReadOnlySpan<float> observations, float label, ReadOnlySpan<float> values = default)
    {
        if (observations.Length != observationSize)
            throw new ArgumentException($"A sample holds {observationSize} observations, got {observations.Length}");
        if (values.Length != valueCount)
            throw new ArgumentException($"A sample holds {valueCount} choice values, got {values.Length}");
        foreach (var v in observations)
            writer.Write((Half)v);
        writer.Write(label);
        foreach (var v in values)
            writer.Write(v);
        Count++;
    }

    public void Dispose() => writer.Dispose();
}
