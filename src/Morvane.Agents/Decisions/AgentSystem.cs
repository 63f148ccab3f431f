namespace Morvane.Agents;

/// <summary>
/// Steps every enabled agent once per fixed 0.02 s step, in the agents phase of the frame loop:
/// gathers the agents that decide in the step, runs each policy once over all of its agents as
/// one batch, and hands the actions back. One per launch (<see cref="Instance"/>); the host or
/// the game base attaches it to its frame loop with <see cref="Install"/>. A steady step
/// allocates nothing: agents register on enable, buffers only grow.
/// </summary>
public sealed class AgentSystem : IFrameSystem, IDisposable
{
    /// <summary>
    /// Key sources for policies that come from neither a model nor a trainer. They are two separate
    /// objects, so a heuristic group and a zero group of equal sizes get different keys.
    /// </summary>
    private static readonly object HeuristicSource = new();
    private static readonly object ZeroSource = new();
    private static AgentSystem? instance;

    private readonly List<Agent> agents = new(64);
    private readonly List<Agent> pendingChanges = new();
    private readonly List<PolicyGroup> groups = new();
    /// <summary>
    /// Can hold more keys than there are groups, because a model that failed to load maps to a zero
    /// group that is already listed. Code that must visit a group once walks the list instead.
    /// </summary>
    private readonly Dictionary<PolicyKey, PolicyGroup> groupsByKey = new();
    private readonly Dictionary<string, IPolicy> externalPolicies = new();
    private readonly HashSet<string> reported = new();
    private readonly VectorSensor sensor = new();
    private float[] delivery = new float[4];
    private FrameLoop? loop;
    /// <summary>
    /// Goes up when a trainer policy is set or removed. Bind compares it with the value stored on
    /// the agent, so one increment makes bound agents resolve their policy again at their next
    /// step.
    /// </summary>
    private int policyVersion;
    private bool disposed;

    /// <summary>
    /// Runs once per process, before the class is first used, so the reset hook is registered a
    /// single time however many instances later launches create.
    /// </summary>
    static AgentSystem()
    {
        EngineReset.Register(ResetInstance);
    }

    /// <summary>The agent system of this launch; a fresh launch (<see cref="EngineReset"/>) starts a new one.</summary>
    public static AgentSystem Instance => instance ??= new AgentSystem();

    /// <summary>Steps since the launch; decision periods count from step 0.</summary>
    public long StepIndex { get; private set; }

    /// <summary>
    /// Between steps, makes <paramref name="step"/> the index of the next one: a replayed match
    /// then decides on the steps it did when it was recorded.
    /// </summary>
    public void ContinueFrom(long step)
    {
        if (Phase != AgentStepPhase.Idle)
            throw new InvalidOperationException("The step index can only be set between steps");
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        StepIndex = step;
    }

    public AgentStepPhase Phase { get; private set; }

    /// <summary>Agents currently stepped.</summary>
    public int AgentCount => agents.Count;

    /// <summary>Attaches the launch's agent system to <paramref name="loop"/> (once; again is harmless).</summary>
    public static AgentSystem Install(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var system = Instance;
        system.AttachTo(loop);
        return system;
    }

    /// <summary>
    /// Connects a trainer: agents of <paramref name="behaviorName"/> with the default behaviour
    /// type decide through <paramref name="policy"/> from their next step on.
    /// </summary>
    public void SetExternalPolicy(string behaviorName, IPolicy policy)
    {
        ArgumentNullException.ThrowIfNull(behaviorName);
        // The null check throws before the entry is stored and before the version moves, so a
        // failed call leaves the current trainer connected.
        externalPolicies[behaviorName] = policy ?? throw new ArgumentNullException(nameof(policy));
        policyVersion++;
    }

    public void RemoveExternalPolicy(string behaviorName)
    {
        // The version moves only if an entry was really removed; an unknown name costs the agents
        // no rebinding.
        if (externalPolicies.Remove(behaviorName))
            policyVersion++;
    }

    /// <summary>
    /// The policy agents of these parameters decide through, loaded now if needed: a loading
    /// screen calls it so the first decision does not pay for opening the model.
    /// </summary>
    public IPolicy Preload(BehaviorParameters parameters) => Resolve(parameters).Policy;

    /// <summary>The policy an agent is bound to; null before its first step.</summary>
    public IPolicy? PolicyOf(Agent agent) => agent.group?.Policy;

    /// <summary>Batched calls made for the policy so far.</summary>
    public long BatchCallsOf(IPolicy policy)
    {
        foreach (var group in groups)
        {
            // Compares references; a policy that has no group yet gives 0.
            if (group.Policy == policy)
                return group.Calls;
        }
        return 0;
    }

    /// <summary>One agent step; the frame loop calls it once per fixed step.</summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Thrown before the try block, so a callback that calls Run does not trigger the finally
        // below, and the outer step keeps its phase and index.
        if (Phase != AgentStepPhase.Idle)
            throw new InvalidOperationException("An agent step cannot start inside another one");
        try
        {
            ApplyPendingChanges();
            Phase = AgentStepPhase.BeginEpisodes;
            BeginEpisodes();
            Phase = AgentStepPhase.RequestDecisions;
            RequestDecisions();
            Phase = AgentStepPhase.CollectObservations;
            CollectObservations();
            Phase = AgentStepPhase.Decide;
            Decide();
            Phase = AgentStepPhase.DeliverActions;
            DeliverActions();
            Phase = AgentStepPhase.EndStep;
            EndStep();
        }
        finally
        {
            // Runs even when a phase throws, so the index still advances and the next Run is not
            // refused. Phase returns to Idle before the queued changes are applied, which makes
            // agents enabled during this step part of the next one.
            StepIndex++;
            Phase = AgentStepPhase.Idle;
            ApplyPendingChanges();
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        loop?.RemoveSystem(this);
        loop = null;
        foreach (var group in groups)
        {
            if (group.Owned && group.Policy is IDisposable owned)
                owned.Dispose();
        }
        groups.Clear();
        groupsByKey.Clear();
        agents.Clear();
    }

    internal void Register(Agent agent)
    {
        agent.system = this;
        agent.registered = true;
        QueueChange(agent);
    }

    internal void Unregister(Agent agent)
    {
        // The flag drops at once although the list may change only after the step. The phases
        // check it, so an agent disabled halfway through gets no further observations or actions
        // in that step.
        agent.registered = false;
        QueueChange(agent);
    }

    internal static string WrongCount(Agent agent, int written, int declared) =>
        $"Agent '{agent.DisplayName}' added {written} observations in one step; its behaviour declares {declared}";

    private static void ResetInstance()
    {
        // Disposing first detaches the old system from its frame loop; the next read of Instance
        // then creates a new one with StepIndex 0.
        instance?.Dispose();
        instance = null;
    }

    private void AttachTo(FrameLoop target)
    {
        if (loop == target)
            return;
        // Leaves the previous loop before joining the new one, so two loops never both step the
        // same agents.
        loop?.RemoveSystem(this);
        target.AddSystem(FramePhase.Agents, this);
        loop = target;
    }

    // Agents enabled or disabled during a step join or leave after it, never mid-walk.
    private void QueueChange(Agent agent)
    {
        if (Phase != AgentStepPhase.Idle)
        {
            // The flag keeps an agent to one queue entry however often it is toggled in a step.
            if (!agent.changePending)
            {
                agent.changePending = true;
                pendingChanges.Add(agent);
            }
            return;
        }
        Apply(agent);
    }

    private void ApplyPendingChanges()
    {
        for (var i = 0; i < pendingChanges.Count; i++)
        {
            pendingChanges[i].changePending = false;
            Apply(pendingChanges[i]);
        }
        pendingChanges.Clear();
    }

    private void Apply(Agent agent)
    {
        // Compares the wanted state (registered) with the actual one (listed), so only the final
        // state counts: a listed agent disabled and enabled again within one step matches neither
        // branch and keeps its place.
        if (agent.registered && !agent.listed)
        {
            agent.listed = true;
            agents.Add(agent);
        }
        else if (!agent.registered && agent.listed)
        {
            agent.listed = false;
            agents.Remove(agent);
        }
    }

    private void BeginEpisodes()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.registered)
                continue;
            if (!agent.initialized)
            {
                // Set before the call, so an Initialize that throws is logged once and not run
                // again.
                agent.initialized = true;
                Guard(agent, nameof(Agent.Initialize), static a => a.Initialize());
            }
            // Bind comes first so that agents in a running episode also pick up changed
            // parameters. Registration is checked again because Initialize may have disabled the
            // agent.
            if (!Bind(agent) || agent.episodeRunning || !agent.registered)
                continue;
            Guard(agent, nameof(Agent.OnEpisodeBegin), static a => a.BeginEpisode());
        }
    }

    private void RequestDecisions()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var requester = agent.Requester;
            if (requester == null || !requester.isActiveAndEnabled)
                continue;
            // With period 5 and decision step 2, steps 2, 7 and 12 decide, since 7 % 5 = 2; the
            // steps between ask for a repeat if that is switched on.
            if (requester.DecidesAt(StepIndex))
                agent.decisionRequested = true;
            else if (requester.TakeActionsBetweenDecisions)
                agent.actionRequested = true;
        }
    }

    private void CollectObservations()
    {
        // Empties last step's rows in every group, so a group without deciders this time has Count
        // 0 and Decide skips it.
        foreach (var group in groups)
            group.Clear();
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.decisionRequested)
                continue;
            // Cleared even if the agent cannot decide now, so the request does not linger into a
            // later step.
            agent.decisionRequested = false;
            if (agent.registered && agent.episodeRunning && agent.group != null)
                Collect(agent, agent.group);
        }
    }

    private void Collect(Agent agent, PolicyGroup group)
    {
        // Add must come before Observations is read: the 17th agent makes the group grow from 16
        // to 32 rows and replaces the array. With 950 observations, row 2 starts at index 1900.
        var row = group.Add(agent);
        agent.batchRow = row;
        var size = group.ObservationSize;
        sensor.Begin(agent, group.Observations, row * size, size);
        try
        {
            agent.Collect(sensor);
            // Catches short rows; writing too much throws inside the sensor and lands in the catch
            // below. Either way the agent keeps its row and still gets a decision.
            if (sensor.Count != size)
                Debug.LogError(WrongCount(agent, sensor.Count, size));
        }
        catch (Exception e)
        {
            Debug.LogError($"{agent.GetType().Name} on '{agent.DisplayName}' failed in CollectObservations: {e}");
        }
        finally
        {
            sensor.ClearRest();
            sensor.End();
        }
    }

    private void Decide()
    {
        foreach (var group in groups)
        {
            if (group.Count == 0)
                continue;
            // Counted before the call, so batches that fail are included in BatchCallsOf.
            group.Calls++;
            try
            {
                group.Policy.DecideBatch(group.Batch);
            }
            catch (Exception e)
            {
                // The rows may hold a partial result or actions of an earlier step, so the whole
                // batch is zeroed before delivery.
                group.ClearActions();
                // A failing policy usually keeps failing: one report, then zero actions quietly.
                if (!group.FailureReported)
                {
                    group.FailureReported = true;
                    Debug.LogError($"{group.Policy.GetType().Name} failed to decide; its agents get zero actions: {e}");
                }
            }
        }
    }

    private void DeliverActions()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var row = agent.batchRow;
            var repeat = agent.actionRequested;
            agent.batchRow = -1;
            agent.actionRequested = false;
            if (!agent.registered || !agent.episodeRunning || agent.group == null)
                continue;
            var group = agent.group;
            if (row >= 0)
            {
                group.ActionsOf(row).CopyTo(agent.lastActions);
                agent.ClearStepReward();
            }
            else if (!repeat)
                continue;
            Deliver(agent);
            if (row >= 0 && agent.DecisionObserver != null)
                Report(agent, group, row);
        }
    }

    // After the delivery, so the observer sees what the actions did (the heading they set).
    private static void Report(Agent agent, PolicyGroup group, int row)
    {
        try
        {
            agent.DecisionObserver!.Decided(agent, group.ObservationsOf(row), group.ActionsOf(row));
        }
        catch (Exception e)
        {
            Debug.LogError($"The decision observer of '{agent.DisplayName}' failed: {e}");
        }
    }

    // The agent gets a copy, so what it does to the buffer cannot change the action it repeats.
    private void Deliver(Agent agent)
    {
        var size = agent.lastActions.Length;
        if (delivery.Length < size)
            delivery = new float[size];
        // The buffer is shared and may be longer than needed, so the span is cut to this agent's
        // action count. The next delivery overwrites its contents.
        var actions = delivery.AsSpan(0, size);
        agent.lastActions.CopyTo(actions);
        try
        {
            agent.OnActionReceived(new ActionBuffers(actions));
        }
        catch (Exception e)
        {
            Debug.LogError($"{agent.GetType().Name} on '{agent.DisplayName}' failed in OnActionReceived: {e}");
        }
    }

    private void EndStep()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            agent.batchRow = -1;
            if (!agent.registered || !agent.episodeRunning)
                continue;
            agent.StepCount++;
            // A MaxStep of 0 or less means no limit. With MaxStep 3, the third counted step
            // interrupts the episode; steps without a delivered action count too.
            if (agent.MaxStep > 0 && agent.StepCount >= agent.MaxStep)
                agent.EpisodeInterrupted();
        }
    }

    private static void Guard(Agent agent, string callback, Action<Agent> call)
    {
        try
        {
            call(agent);
        }
        catch (Exception e)
        {
            Debug.LogError($"{agent.GetType().Name} on '{agent.DisplayName}' failed in {callback}: {e}");
        }
    }

    /// <summary>Binds the agent to the group of its behaviour, again whenever the behaviour or a trainer hook changed.</summary>
    private bool Bind(Agent agent)
    {
        var parameters = agent.Parameters;
        if (parameters == null)
        {
            if (!agent.bindingReported)
            {
                agent.bindingReported = true;
                Debug.LogError($"Agent '{agent.DisplayName}' has no BehaviorParameters on its object or a parent; it is not stepped");
            }
            agent.group = null;
            return false;
        }
        // Fast path for a steady step: the same parameters object, unchanged since binding, and no
        // trainer change. Any mismatch resolves again.
        if (agent.group != null && agent.boundParameters == parameters
            && agent.boundParametersVersion == parameters.Version && agent.boundPolicyVersion == policyVersion)
            return true;
        var group = Resolve(parameters);
        agent.group = group;
        agent.boundParameters = parameters;
        agent.boundParametersVersion = parameters.Version;
        agent.boundPolicyVersion = policyVersion;
        // Replaced only when the length differs, so rebinding to a policy of equal action size
        // keeps the action the agent repeats.
        if (agent.lastActions.Length != group.ActionSize)
            agent.lastActions = new float[group.ActionSize];
        return true;
    }

    private PolicyGroup Resolve(BehaviorParameters parameters)
    {
        var observations = parameters.ObservationSize;
        var actions = parameters.ContinuousActionSize;
        var type = parameters.BehaviorType;
        // The order of the tests sets the priority. HeuristicOnly returns before trainers and
        // models are looked at, and InferenceOnly passes over the trainer test, so a connected
        // trainer does not affect it.
        if (type == BehaviorType.HeuristicOnly)
            return Heuristic(observations, actions);
        if (type == BehaviorType.Default && externalPolicies.TryGetValue(parameters.BehaviorName, out var external))
            return External(external, parameters);
        if (parameters.Model != null)
            return Model(parameters.Model, parameters);
        if (type == BehaviorType.Default)
            return Heuristic(observations, actions);
        ReportOnce($"Behaviour '{parameters.BehaviorName}' runs inference only but has no model; its agents get zero actions");
        return Zero(observations, actions);
    }

    private PolicyGroup Heuristic(int observations, int actions) =>
        GroupFor(new PolicyKey(HeuristicSource, observations, actions), () => new HeuristicPolicy(observations, actions), owned: true);

    private PolicyGroup Zero(int observations, int actions) =>
        GroupFor(new PolicyKey(ZeroSource, observations, actions), () => new ZeroPolicy(observations, actions), owned: true);

    private PolicyGroup External(IPolicy policy, BehaviorParameters parameters)
    {
        // Both sizes must match, because batch rows are laid out by the policy's sizes while
        // agents fill them by the declared ones. A mismatch leads to zero actions, not to the
        // model.
        if (policy.ObservationSize == parameters.ObservationSize && policy.ActionSize == parameters.ContinuousActionSize)
            return GroupFor(new PolicyKey(policy, policy.ObservationSize, policy.ActionSize), () => policy, owned: false);
        ReportOnce($"The trainer connected for behaviour '{parameters.BehaviorName}' takes {policy.ObservationSize} observations and gives " +
            $"{policy.ActionSize} actions; the behaviour declares {parameters.ObservationSize} and {parameters.ContinuousActionSize}; its agents get zero actions");
        return Zero(parameters.ObservationSize, parameters.ContinuousActionSize);
    }

    // A model that fails to load is reported once and its key keeps the zero policy, so it is never retried.
    private PolicyGroup Model(ModelAsset model, BehaviorParameters parameters)
    {
        var key = new PolicyKey(model, parameters.ObservationSize, parameters.ContinuousActionSize);
        if (groupsByKey.TryGetValue(key, out var known))
            return known;
        PolicyGroup group;
        try
        {
            group = GroupFor(key, () => new MlpPolicy(model, key.ObservationSize, key.ActionSize), owned: true);
        }
        catch (ModelLoadException e)
        {
            Debug.LogError($"{e.Message}; agents of behaviour '{parameters.BehaviorName}' get zero actions");
            group = Zero(key.ObservationSize, key.ActionSize);
            groupsByKey[key] = group;
        }
        return group;
    }

    private PolicyGroup GroupFor(PolicyKey key, Func<IPolicy> create, bool owned)
    {
        if (groupsByKey.TryGetValue(key, out var group))
            return group;
        // The policy is created before anything is stored, so a constructor that throws leaves no
        // half-made entry and Model can map the key itself.
        group = new PolicyGroup(create(), owned);
        groupsByKey[key] = group;
        groups.Add(group);
        return group;
    }

    private void ReportOnce(string message)
    {
        // Duplicates are recognised by the full text, so the same problem with another behaviour
        // name or other sizes is logged again.
        if (reported.Add(message))
            Debug.LogError(message);
    }

    /// <summary>
    /// The sizes belong to the key because they fix the row layout: one model declared with 10 and
    /// with 12 observations gives two keys.
    /// </summary>
    private readonly record struct PolicyKey(object Source, int ObservationSize, int ActionSize);
}
