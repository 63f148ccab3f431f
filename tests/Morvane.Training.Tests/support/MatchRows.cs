using Morvane.Agents;

namespace Morvane.Training.Tests;

/// <summary>
/// The observation rows the shipped driver really decides on in a running match, recorded as its
/// bots decide, and the actions a policy picks for them in batches of a given size. Shared by the
/// test that holds the two policies to the same action and the bench that times them (linked).
/// </summary>
internal sealed class MatchRows(int wanted) : IDecisionObserver
{
    private const int Width = SnakeAgent7.ObservationSize;
    private int filled;

    public float[] Rows { get; } = new float[wanted * Width];

    public bool Full => filled == wanted;

    /// <summary>Runs <paramref name="match"/> by <paramref name="runFrames"/> until <paramref name="wanted"/> rows are recorded.</summary>
    public static float[] Record(GamePlayManager match, Action<int> runFrames, int wanted)
    {
        var recorder = new MatchRows(wanted);
        while (!recorder.Full)
        {
            // Bots come and go: each look takes in the ones spawned since.
            foreach (var snake in match.listSnake)
            {
                var agent = snake.ai?.GetComponent<SnakeAgent7>();
                if (agent != null)
                    agent.DecisionObserver = recorder;
            }
            runFrames(30);
        }
        return recorder.Rows;
    }

    /// <summary>The action <paramref name="policy"/> picks for each row, deciding <paramref name="batch"/> rows a call (fewer in the last).</summary>
    public static float[] Decide(IPolicy policy, float[] rows, int batch)
    {
        var count = rows.Length / Width;
        var actions = new float[count];
        for (var start = 0; start < count; start += batch)
        {
            var size = Math.Min(batch, count - start);
            policy.DecideBatch(new PolicyBatch(new Agent[size], rows.AsSpan(start * Width, size * Width), actions.AsSpan(start, size), Width, 1));
        }
        return actions;
    }

    public void Decided(Agent agent, ReadOnlySpan<float> observations, ReadOnlySpan<float> actions)
    {
        if (Full)
            return;
        observations.CopyTo(Rows.AsSpan(filled++ * Width));
    }
}
