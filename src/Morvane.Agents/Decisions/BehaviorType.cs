namespace Morvane.Agents;

/// <summary>Where a behaviour's actions come from.</summary>
public enum BehaviorType
{
    /// <summary>The trainer when one is connected for the behaviour's name, else the model, else the heuristic.</summary>
    Default,

    /// <summary>The model only; without a usable model the agents get zero actions.</summary>
    InferenceOnly,

    /// <summary>The agent's own <see cref="Agent.Heuristic"/>.</summary>
    HeuristicOnly,
}
