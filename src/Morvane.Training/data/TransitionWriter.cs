namespace Morvane.Training;

/// <summary>
/// Decisions of the recorded bots on disk, one bot's in the order they happened: "MVT2", the
/// observation size, then per decision the bot id, the observations as half floats, the action
/// sampled (before clamping), the teacher's action on the same observations, the score gained
/// until the bot's next decision, the enemies it killed meanwhile and what ended it
/// (<see cref="EpisodeEnd"/>).
/// </summary>
public sealed class TransitionWriter : IDisposable
{
    public const int Magic = 0x3254564D; // "MVT2"

    private readonly BinaryWriter writer;
    private readonly int observationSize;

    public TransitionWriter(string path, int observationSize)
    {
        this.observationSize = observationSize;
        writer = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16));
        writer.Write(Magic);
        writer.Write(observationSize);
    }

    public int Count { get; private set; }

    public void Write(int bot, ReadOnlySpan<float> observations, float action, float teacher, float scoreGained, int kills, EpisodeEnd end)
    {
        if (observations.Length != observationSize)
            throw new ArgumentException($"A decision holds {observationSize} observations, got {observations.Length}");
        writer.Write(bot);
        foreach (var v in observations)
            writer.Write((Half)v);
        writer.Write(action);
        writer.Write(teacher);
        writer.Write(scoreGained);
        writer.Write((byte)Math.Min(kills, byte.MaxValue));
        writer.Write((byte)end);
        Count++;
    }

    public void Dispose() => writer.Dispose();
}
