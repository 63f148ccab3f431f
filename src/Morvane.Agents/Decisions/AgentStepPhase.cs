namespace Morvane.Agents;

/// <summary>The named parts of one agent step, in order.</summary>
public enum AgentStepPhase
{
    /// <summary>Between steps.</summary>
    Idle,

    /// <summary>First steps run Initialize; agents are bound to their policy; new episodes begin.</summary>
    BeginEpisodes,

    /// <summary>Decision requesters whose period comes up ask for decisions, the others for repeated actions.</summary>
    RequestDecisions,

    /// <summary>Deciding agents write their observations into their policy's batch.</summary>
    CollectObservations,

    /// <summary>One batched call per policy.</summary>
    Decide,

    /// <summary>Actions go back to the agents: fresh ones to the deciders, the last ones to those that repeat.</summary>
    DeliverActions,

    /// <summary>Step counts advance; step limits end episodes.</summary>
    EndStep,
}
