namespace Morvane.Training;

/// <summary>
/// Keeps each recorded bot's last decision open until what followed it is known: the score it
/// gained and the enemies it killed until the bot's next decision, or its death. A decision is
/// written when the next one comes, when the bot dies, or when the arena ends (cut, in bot order).
/// </summary>
public sealed class TransitionRecorder(TransitionWriter writer, int observationSize)
{
    private readonly Dictionary<int, Pending> open = [];

    public void Decided(int bot, ReadOnlySpan<float> observations, float action, float teacher)
    {
        if (!open.TryGetValue(bot, out var pending))
            open[bot] = pending = new Pending(observationSize);
        else if (pending.Active)
            Close(bot, pending, EpisodeEnd.None);
        observations.CopyTo(pending.Observations);
        pending.Action = action;
        pending.Teacher = teacher;
        pending.Score = 0;
        pending.Kills = 0;
        pending.Active = true;
    }

    public void Scored(int bot, float amount)
    {
        if (amount > 0 && open.TryGetValue(bot, out var pending) && pending.Active)
            pending.Score += amount;
    }

    public void Killed(int bot)
    {
        if (open.TryGetValue(bot, out var pending) && pending.Active)
            pending.Kills++;
    }

    /// <param name="forced">A death the training rule forced is no fault of the bot's: a cut, not a death.</param>
    public void Died(int bot, bool forced)
    {
        if (open.TryGetValue(bot, out var pending) && pending.Active)
            Close(bot, pending, forced ? EpisodeEnd.Cut : EpisodeEnd.Death);
    }

    public void Finish()
    {
        foreach (var bot in open.Keys.Order())
        {
            var pending = open[bot];
            if (pending.Active)
                Close(bot, pending, EpisodeEnd.Cut);
        }
    }

    private void Close(int bot, Pending pending, EpisodeEnd end)
    {
        writer.Write(bot, pending.Observations, pending.Action, pending.Teacher, pending.Score, pending.Kills, end);
        pending.Active = false;
    }

    private sealed class Pending(int observationSize)
    {
        public readonly float[] Observations = new float[observationSize];
        public float Action;
        public float Teacher;
        public float Score;
        public int Kills;
        public bool Active;
    }
}
