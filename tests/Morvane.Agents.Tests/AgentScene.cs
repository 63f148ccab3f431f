/*
 * Assembles agents for tests on a headless host. The constructor installs the agent system on the
 * host's loop. Add then builds a game object with its behaviour parameters, an optional decision
 * requester and the agent itself, and Steps runs the loop so that a test can read what the agents
 * recorded.
 */
namespace Morvane.Agents.Tests;

/// <summary>
/// A fresh launch with the agent system on its frame loop. Frames last one agent step, so
/// frame n runs agent step n.
/// </summary>
public sealed class AgentScene : IDisposable
{
    public AgentScene()
    {
        Host = new HeadlessHost(new HostOptions { FrameSeconds = 0.02f });
        System = AgentSystem.Install(Host.Loop);
    }

    public HeadlessHost Host { get; }

    public AgentSystem System { get; }

    public ProbeAgent Add(string name, int observations = 3, int actions = 1, BehaviorType type = BehaviorType.Default,
        ModelAsset? model = null, int? period = 1, bool takeActions = false, int offset = 0, string behavior = "Probe") =>
        Add<ProbeAgent>(name, observations, actions, type, model, period, takeActions, offset, behavior);

    public T Add<T>(string name, int observations = 3, int actions = 1, BehaviorType type = BehaviorType.Default,
        ModelAsset? model = null, int? period = 1, bool takeActions = false, int offset = 0, string behavior = "Probe")
        where T : Agent, new()
    {
        var obj = new GameObject(name);
        var parameters = obj.AddComponent<BehaviorParameters>();
        parameters.BehaviorName = behavior;
        parameters.BehaviorType = type;
        parameters.Model = model;
        parameters.ObservationSize = observations;
        parameters.ContinuousActionSize = actions;
        // A null period leaves the requester off, so the agent decides only when a test calls
        // RequestDecision.
        if (period is { } p)
        {
            var requester = obj.AddComponent<DecisionRequester>();
            requester.DecisionPeriod = p;
            // The offset shifts the schedule within the period: period 4 with offset 6 decides on
            // steps 2, 6 and 10.
            requester.DecisionStep = offset;
            requester.TakeActionsBetweenDecisions = takeActions;
        }
        // Added last, so the parameters and any requester are already on the object when the agent
        // joins it.
        return obj.AddComponent<T>();
    }

    /// <summary>Runs agent steps 0..count−1 (or the next ones).</summary>
    public void Steps(int count) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}
