namespace Morvane.Training;

/// <summary>
/// One rollout's recorded decisions, grouped into trajectories: the arenas' files in the order
/// given, and within a file each bot's decisions in the order they happened, bots by id. The
/// order depends only on the files, so a fit over it is the same however the arenas were run.
/// </summary>
public sealed class TransitionSet
{
    private readonly List<Half> observations = [];

    public TransitionSet(int observationSize) => ObservationSize = observationSize;

    public int ObservationSize { get; }

    public int Count => Actions.Count;

    public List<float> Actions { get; } = [];

    public List<float> Teacher { get; } = [];

    public List<float> Score { get; } = [];

    /// <summary>Enemies the bot killed between the decision and its next.</summary>
    public List<int> Kills { get; } = [];

    public List<EpisodeEnd> Ends { get; } = [];

    /// <summary>Which trajectory (one bot of one arena) each decision belongs to.</summary>
    public List<int> Trajectory { get; } = [];

    public void CopyObservations(int i, Span<float> target)
    {
        for (var k = 0; k < ObservationSize; k++)
            target[k] = (float)observations[i * ObservationSize + k];
    }

    public void Add(int trajectory, ReadOnlySpan<float> row, float action, float teacher, float score, int kills, EpisodeEnd end)
    {
        if (row.Length != ObservationSize)
            throw new ArgumentException($"A decision holds {ObservationSize} observations, got {row.Length}");
        foreach (var v in row)
            observations.Add((Half)v);
        Actions.Add(action);
        Teacher.Add(teacher);
        Score.Add(score);
        Kills.Add(kills);
        Ends.Add(end);
        Trajectory.Add(trajectory);
    }

    /// <summary>Adds every decision of a file written by <see cref="TransitionWriter"/>; returns how many.</summary>
    public int AddFile(string path)
    {
        var byBot = new SortedDictionary<int, List<(float[] row, float action, float teacher, float score, int kills, EpisodeEnd end)>>();
        using (var reader = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 16)))
        {
            if (reader.ReadInt32() != TransitionWriter.Magic)
                throw new InvalidDataException($"{path} is not a decision file");
            var size = reader.ReadInt32();
            if (size != ObservationSize)
                throw new InvalidDataException($"{path} holds {size} observations per decision, expected {ObservationSize}");
            var recordBytes = 4 + size * 2 + 12 + 2;
            var length = reader.BaseStream.Length;
            while (reader.BaseStream.Position + recordBytes <= length)
            {
                var bot = reader.ReadInt32();
                var row = new float[size];
                for (var k = 0; k < size; k++)
                    row[k] = (float)reader.ReadHalf();
                var record = (row, reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), (int)reader.ReadByte(), (EpisodeEnd)reader.ReadByte());
                if (!byBot.TryGetValue(bot, out var list))
                    byBot[bot] = list = [];
                list.Add(record);
            }
        }
        var added = 0;
        foreach (var decisions in byBot.Values)
        {
            var trajectory = Count == 0 ? 0 : Trajectory[^1] + 1;
            foreach (var d in decisions)
                Add(trajectory, d.row, d.action, d.teacher, d.score, d.kills, d.end);
            added += decisions.Count;
        }
        return added;
    }
}
