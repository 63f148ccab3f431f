/*
 * Decides a batch one row at a time through the agents' own code, so an exception costs only that
 * agent its actions and the loop goes on.
 */
namespace Morvane.Agents;

/// <summary>Each agent writes its own actions in <see cref="Agent.Heuristic"/>, starting from zeros.</summary>
public sealed class HeuristicPolicy : IPolicy
{
    public HeuristicPolicy(int observationSize, int actionSize)
    {
        ObservationSize = observationSize;
        ActionSize = actionSize;
    }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    public void DecideBatch(in PolicyBatch batch)
    {
        for (var row = 0; row < batch.Count; row++)
        {
            var actions = batch.ActionsOf(row);
            // The batch views reused buffers, so without this an action the agent leaves unset
            // could keep an old value.
            actions.Clear();
            var agent = batch.Agents[row];
            try
            {
                agent.Heuristic(new ActionBuffers(actions));
            }
            catch (Exception e)
            {
                // Drops whatever was written before the throw: a failed row is all zeros, not
                // half-filled.
                actions.Clear();
                Debug.LogError($"{agent.GetType().Name} on '{agent.DisplayName}' failed in Heuristic: {e}");
            }
        }
    }
}
