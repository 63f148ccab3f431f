namespace Morvane.Agents;

/// <summary>
/// A learned agent. The agent system steps every enabled agent on the fixed 0.02 s clock: at
/// its first step it runs <see cref="Initialize"/>, at the first step of every episode
/// <see cref="OnEpisodeBegin"/>; on the steps it decides (by its <see cref="DecisionRequester"/>
/// or <see cref="RequestDecision"/>) its observations go through its policy with every other
/// agent of that policy in one batch, and the actions come back in <see cref="OnActionReceived"/>.
/// Disabling the agent interrupts its episode; enabling it again starts a new one.
/// </summary>
/// <remarks>
/// Enable and disable are the agent's registration with the agent system and cannot be
/// overridden; Awake, Start and OnDestroy remain free for subclasses.
/// </remarks>
public abstract class Agent : Behaviour
{
    private BehaviorParameters? parameters;
    private DecisionRequester? requester;
    private int maxStep;
    private float stepReward;
    private float cumulativeReward;

    // Bookkeeping of the agent system; all of it lives here so stepping needs no lookups.
    internal AgentSystem? system;
    internal bool registered;
    internal bool listed;
    internal bool changePending;
    internal bool initialized;
    internal bool episodeRunning;
    internal bool decisionRequested;
    internal bool actionRequested;
    internal bool collecting;
    internal bool bindingReported;
    internal int batchRow = -1;
    internal PolicyGroup? group;
    internal BehaviorParameters? boundParameters;
    internal int boundParametersVersion;
    internal int boundPolicyVersion;
    internal float[] lastActions = Array.Empty<float>();

    /// <summary>The behaviour; found on this object or a parent when not set.</summary>
    public BehaviorParameters? Parameters
    {
        get => parameters ??= GetComponentInParent<BehaviorParameters>();
        set => parameters = value;
    }

    /// <summary>The decision requester; found on this object or a parent when not set. Without one the agent decides only on request.</summary>
    public DecisionRequester? Requester
    {
        get => requester ??= GetComponentInParent<DecisionRequester>();
        set => requester = value;
    }

    /// <summary>
    /// Watches this agent's decisions (a developer view of what it saw); null, the usual case,
    /// costs one test per decision.
    /// </summary>
    public IDecisionObserver? DecisionObserver { get; set; }

    /// <summary>Steps after which an episode is interrupted; 0 means no limit.</summary>
    public int MaxStep
    {
        get => maxStep;
        set => maxStep = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A step limit cannot be negative");
    }

    /// <summary>Agent steps completed in the current episode.</summary>
    public int StepCount { get; internal set; }

    public int CompletedEpisodes { get; private set; }

    /// <summary>Reward gathered since the agent's last decision: what a trainer reads with the next observations.</summary>
    public float StepReward => stepReward;

    /// <summary>Once, at the agent's first step, before its first episode begins.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void OnEpisodeBegin()
    {
    }

    /// <summary>Adds exactly the behaviour's observation size of values to <paramref name="sensor"/>.</summary>
    public virtual void CollectObservations(VectorSensor sensor)
    {
    }

    public virtual void OnActionReceived(ActionBuffers actions)
    {
    }

    /// <summary>Writes actions by hand; the buffer starts at zero, so writing nothing means zero actions.</summary>
    public virtual void Heuristic(in ActionBuffers actionsOut)
    {
    }

    public void AddReward(float increment)
    {
        stepReward += increment;
        cumulativeReward += increment;
    }

    /// <summary>Replaces the reward gathered since the last decision.</summary>
    public void SetReward(float reward)
    {
        cumulativeReward += reward - stepReward;
        stepReward = reward;
    }

    public float GetCumulativeReward() => cumulativeReward;

    /// <summary>Ends the episode; the next one begins at the agent's next step.</summary>
    public void EndEpisode() => EndEpisode(interrupted: false);

    /// <summary>Ends the episode as cut short rather than finished (a trainer bootstraps its value).</summary>
    public void EpisodeInterrupted() => EndEpisode(interrupted: true);

    /// <summary>Asks for a decision at the next agent step (this one, if observations are not yet gathered).</summary>
    public void RequestDecision() => decisionRequested = true;

    /// <summary>Asks to repeat the last action at the next agent step.</summary>
    public void RequestAction() => actionRequested = true;

    protected sealed override void OnEnable() => AgentSystem.Instance.Register(this);

    protected sealed override void OnDisable()
    {
        EndEpisode(interrupted: true);
        system?.Unregister(this);
    }

    internal string DisplayName
    {
        get
        {
            try
            {
                return name;
            }
            catch (InvalidOperationException)
            {
                return GetType().Name;
            }
        }
    }

    /// <summary>Starts an episode: the last action is forgotten and the step count starts over.</summary>
    internal void BeginEpisode()
    {
        episodeRunning = true;
        StepCount = 0;
        Array.Clear(lastActions);
        OnEpisodeBegin();
    }

    /// <summary>Collects this step's observations into a sensor; false when it is already collecting (an episode ended mid-collection).</summary>
    internal bool Collect(VectorSensor sensor)
    {
        if (collecting)
            return false;
        collecting = true;
        try
        {
            CollectObservations(sensor);
        }
        finally
        {
            collecting = false;
        }
        return true;
    }

    private void EndEpisode(bool interrupted)
    {
        if (!episodeRunning)
            return;
        episodeRunning = false;
        if (group != null)
        {
            try
            {
                group.Policy.EpisodeEnded(this, interrupted);
            }
            catch (Exception e)
            {
                Debug.LogError($"Policy of agent '{DisplayName}' failed at the end of an episode: {e}");
            }
        }
        stepReward = 0f;
        cumulativeReward = 0f;
        StepCount = 0;
        CompletedEpisodes++;
    }

    /// <summary>After a decision the reward so far belongs to the action just taken.</summary>
    internal void ClearStepReward() => stepReward = 0f;
}
