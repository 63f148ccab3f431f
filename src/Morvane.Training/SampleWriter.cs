namespace Morvane.Training;

/// <summary>
/// Teacher-labelled samples on disk: "MVS1", the observation size, then per sample the
/// observations as half floats and the teacher's action as a float. Half precision keeps the
/// grid values (0, −0.2, −1..−1.5, food shares) to three digits at half the memory.
/// </summary>
public sealed class SampleWriter : IDisposable
{
    public const int Magic = 0x3153564D; // "MVS1"

    private readonly BinaryWriter writer;
    private readonly int observationSize;

    public SampleWriter(string path, int observationSize)
    {
        this.observationSize = observationSize;
        writer = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        writer.Write(Magic);
        writer.Write(observationSize);
    }

    public int Count { get; private set; }

    public void Write(ReadOnlySpan<float> observations, float label)
    {
        if (observations.Length != observationSize)
            throw new ArgumentException($"A sample holds {observationSize} observations, got {observations.Length}");
        foreach (var v in observations)
            writer.Write((Half)v);
        writer.Write(label);
        Count++;
    }

    public void Dispose() => writer.Dispose();
}
