namespace Morvane;

/// <summary>
/// The player's own snake in a mirrored match, moved at once from its own input and kept with
/// the arena by rewind and replay. It steps a copy of the head (<see cref="HeadMotion"/>) at the
/// arena's tick, in the arena's own movement, applying each input at the tick the arena is
/// expected to apply it (the lag measured from the ticks the arena reports having applied
/// inputs at). Each snapshot puts the copy back to the arena's exact head at the snapshot's tick
/// and replays the inputs the arena had not applied yet; what that changes in the drawn head is
/// blended out over a few frames, or taken at once when large (a revive, a teleport).
/// </summary>
public sealed class OwnSnakePrediction
{
    /// <summary>Past this the drawn head jumps to the replayed one rather than blending (about three body widths).</summary>
    public const float LargeError = 2f;

    /// <summary>The share of a small correction taken each 1/60 s: most of it within a few frames.</summary>
    public const float SmoothingPerFrame = 0.25f;

    private const int MostInputs = 64;
    private const int LagSamples = 16;

    // How many fewer of the samples than the best lag fits the lag in use may fit before it is changed.
    private const int LagTolerance = 2;
    private const int PastTicks = 128;

    // A replay longer than this (a window stalled for seconds) starts from the arena's head at the present instead.
    private const int MostStepsAtOnce = 5 * ArenaProtocol.TickRate;

    private readonly PredictedInput[] inputs = new PredictedInput[MostInputs];
    private readonly double[] lags = new double[LagSamples];
    private readonly (long tick, HeadMotion head)[] past = new (long, HeadMotion)[PastTicks];
    private int inputStart;
    private int inputCount;
    private int lagCount;
    private int lagNext;
    private ushort lastSampled;
    private bool lagKnown;

    // The lag the drawing uses, following lagTicks; ticks a second it moves by at least.
    private double drawnLag;
    private const double MinLagFollowing = 2;

    private HeadMotion motion;
    private long motionTick;
    private bool started;
    private Vector2 baseTarget;
    private bool baseFast;
    private Vector2 blend;
    private float blendTurn;

    /// <summary>The arena's speeds and turn rate for this snake (the same tables on both ends).</summary>
    public float slowSpeed = 1f;
    public float fastSpeed = 1f;
    public float rotateSpeed = 1f;

    /// <summary>Whether a sprint asked for now moves faster (the snake has score to spend) and whether the speed power-up runs.</summary>
    public bool canSprint;
    public bool boosted;

    /// <summary>What each replay changed in the drawn head, before blending, in world units (null: not kept).</summary>
    public List<float>? corrections;

    /// <summary>The arena's head against the prediction's at the snapshot's own tick (null: not kept).</summary>
    public List<float>? errorsAtTick;

    /// <summary>What the blending moved the drawn head in each frame (null: not kept).</summary>
    public List<float>? frameShifts;

    /// <summary>The ticks between an input's sending (on this clock) and the arena applying it.</summary>
    public double lagTicks { get; private set; }

    /// <summary>What is still to be blended out of the drawn head.</summary>
    public Vector2 pendingCorrection => blend;

    /// <summary>A new life: nothing of the last is replayed (the link's lag is kept).</summary>
    public void Clear()
    {
        started = false;
        inputCount = inputStart = 0;
        blend = Vector2.Zero;
        blendTurn = 0;
        Array.Clear(past);
    }

    /// <summary>
    /// An input went out at <paramref name="seconds"/> toward <paramref name="target"/> (as the arena
    /// decodes it); it is applied from the tick the arena is expected to apply it.
    /// </summary>
    public void Sent(ushort sequence, double seconds, Vector2 target, bool sprint)
    {
        var tick = PresentTick(seconds);
        if (inputCount > 0)
            tick = Math.Max(tick, inputs[(inputStart + inputCount - 1) % MostInputs].tick);
        if (inputCount == MostInputs)
        {
            inputStart = (inputStart + 1) % MostInputs;
            inputCount--;
        }
        inputs[(inputStart + inputCount++) % MostInputs] = new PredictedInput(sequence, seconds, tick, target, sprint);
        StepAgainFrom(tick);
    }

    /// <summary>An input for a tick already stepped (drawn ahead of the present while the lag shrinks): those ticks are stepped again with it.</summary>
    private void StepAgainFrom(long tick)
    {
        if (!started || tick > motionTick)
            return;
        var (at, head) = past[(int)((tick - 1) % PastTicks)];
        if (at != tick - 1)
            return;
        var last = motionTick;
        (motion, motionTick) = (head, at);
        while (motionTick < last)
            StepOne();
    }

    /// <summary>
    /// A snapshot: the arena's head at <paramref name="tick"/>, having applied input
    /// <paramref name="lastInput"/>. Rewinds to it, replays what the arena has not applied, and
    /// keeps the change to the drawn head to blend out; true when it was taken at once instead.
    /// </summary>
    public bool Reconcile(uint tick, ushort lastInput, in OwnHeadState head, bool fast, double now, double roundTripSeconds)
    {
        var wasStarted = started;
        Vector2 before = default;
        float turnBefore = 0;
        if (wasStarted)
        {
            CatchUp(now);
            before = DrawnAt(now, out turnBefore);
        }
        SampleLag(lastInput, head.appliedTick);
        if (!lagKnown)
            drawnLag = lagTicks = tick - now * ArenaProtocol.TickRate + roundTripSeconds * ArenaProtocol.TickRate + 0.5;
        DropApplied(lastInput);
        NoteErrorAtTick(tick, head);
        Rewind(tick, head, fast);
        CatchUp(now);
        if (!wasStarted)
            return true;
        var after = DrawnAt(now, out var turnAfter);
        return TakeOrBlend(after - before, turnAfter - turnBefore);
    }

    /// <summary>The copy becomes the arena's head at <paramref name="tick"/>, steering as the arena had it then.</summary>
    private void Rewind(uint tick, in OwnHeadState head, bool fast)
    {
        motion = new HeadMotion { position = new Vector2(head.x, head.y), rotation = head.rotation, easedTurn = head.easedTurn, stepPhase = head.stepPhase };
        motionTick = tick;
        baseTarget = new Vector2(head.targetX, head.targetY);
        baseFast = fast;
        started = true;
        Remember();
    }

    /// <summary>What the replay changed in the drawn head: taken at once when large, else left to blend out.</summary>
    private bool TakeOrBlend(Vector2 error, float turnError)
    {
        corrections?.Add(error.Length());
        if (error.Length() > LargeError)
        {
            blend = Vector2.Zero;
            blendTurn = 0;
            return true;
        }
        blend -= error;
        blendTurn -= turnError;
        return false;
    }

    /// <summary>
    /// The head to draw at <paramref name="now"/> and the way it faces: the prediction between its
    /// last whole tick and the present one, which already takes the player's live steering, with
    /// what is left of the corrections.
    /// </summary>
    public Vector2 Draw(double now, float dt, Vector2 liveTarget, bool liveSprint, out float rotation)
    {
        FollowLag(dt);
        CatchUp(now);
        var head = DrawnAt(now, out rotation, liveTarget, liveSprint);
        var share = 1f - MathF.Pow(1f - SmoothingPerFrame, dt * 60f);
        var taken = blend * share;
        blend -= taken;
        blendTurn -= blendTurn * share;
        frameShifts?.Add(taken.Length());
        rotation += blendTurn;
        return head + blend;
    }

    /// <summary>The tick an input sent at <paramref name="seconds"/> is expected to be applied at.</summary>
    public long PresentTick(double seconds) => (long)Math.Ceiling(seconds * ArenaProtocol.TickRate + lagTicks);

    /// <summary>The prediction between its last whole tick and the present one, where the live input already steers.</summary>
    private Vector2 DrawnAt(double now, out float rotation, Vector2? liveTarget = null, bool liveSprint = false)
    {
        var x = Math.Min(now * ArenaProtocol.TickRate + drawnLag, motionTick + 1);
        var at = (long)Math.Ceiling(x);
        var w = (float)Math.Clamp(x - (at - 1), 0, 1);
        // Drawn a little before the present (the lag grew and the drawing follows): between two kept ticks.
        if (at <= motionTick && past[(int)(at % PastTicks)].tick == at && past[(int)((at - 1) % PastTicks)].tick == at - 1)
        {
            var (from, to) = (past[(int)((at - 1) % PastTicks)].head, past[(int)(at % PastTicks)].head);
            rotation = from.rotation + (to.rotation - from.rotation) * w;
            return Vector2.Lerp(from.position, to.position, w);
        }
        var present = motionTick + 1;
        var next = motion;
        var (target, fast) = InputAt(present);
        if (liveTarget is { } live && live.LengthSquared() > 1e-10f && LastInputTick() < present)
            (target, fast) = (live, Fast(liveSprint));
        next.Advance(ArenaProtocol.TickSeconds, target, fast ? fastSpeed : slowSpeed, rotateSpeed);
        w = (float)Math.Clamp(x - motionTick, 0, 1);
        rotation = motion.rotation + (next.rotation - motion.rotation) * w;
        return Vector2.Lerp(motion.position, next.position, w);
    }

    /// <summary>
    /// The drawn moment follows a changed lag over a few frames instead of jumping with it: a
    /// change of the lag by a fraction of a tick (the estimate refined) would move the drawn head
    /// along its path by that much at once.
    /// </summary>
    private void FollowLag(float dt)
    {
        var behind = lagTicks - drawnLag;
        var most = Math.Max(MinLagFollowing, Math.Abs(behind) * 2) * dt;
        drawnLag += Math.Clamp(behind, -most, most);
    }

    /// <summary>Steps the copy one tick at a time up to the tick before the present one.</summary>
    private void CatchUp(double now)
    {
        if (!started)
            return;
        // Up to the present, or to the drawn moment when that is later (the lag shrank and the drawing follows).
        var last = (long)Math.Ceiling(now * ArenaProtocol.TickRate + Math.Max(lagTicks, drawnLag)) - 1;
        if (last - motionTick > MostStepsAtOnce)
            motionTick = last - MostStepsAtOnce;
        while (motionTick < last)
            StepOne();
    }

    private void StepOne()
    {
        motionTick++;
        var (target, fast) = InputAt(motionTick);
        motion.Advance(ArenaProtocol.TickSeconds, target, fast ? fastSpeed : slowSpeed, rotateSpeed);
        Remember();
    }

    /// <summary>What steers at <paramref name="tick"/>: the newest input expected applied by then, else the arena's own.</summary>
    private (Vector2 target, bool fast) InputAt(long tick)
    {
        for (var k = inputCount - 1; k >= 0; k--)
        {
            ref readonly var input = ref inputs[(inputStart + k) % MostInputs];
            if (input.tick <= tick)
                return (input.target, Fast(input.sprint));
        }
        return (baseTarget, baseFast);
    }

    private long LastInputTick() => inputCount == 0 ? long.MinValue : inputs[(inputStart + inputCount - 1) % MostInputs].tick;

    private bool Fast(bool sprint) => (sprint && canSprint) || boosted;

    /// <summary>The inputs the arena has applied leave; the ones after it are replayed, never before the snapshot's tick.</summary>
    private void DropApplied(ushort lastInput)
    {
        while (inputCount > 0 && (short)(inputs[inputStart].sequence - lastInput) <= 0)
        {
            inputStart = (inputStart + 1) % MostInputs;
            inputCount--;
        }
    }

    /// <summary>The arena applied <paramref name="sequence"/> at <paramref name="appliedTick"/>: one more sample of the lag.</summary>
    private void SampleLag(ushort sequence, uint appliedTick)
    {
        if (appliedTick == 0 || sequence == lastSampled)
            return;
        for (var k = 0; k < inputCount; k++)
        {
            ref readonly var input = ref inputs[(inputStart + k) % MostInputs];
            if (input.sequence != sequence)
                continue;
            lastSampled = sequence;
            lags[lagNext] = appliedTick - input.seconds * ArenaProtocol.TickRate;
            lagNext = (lagNext + 1) % LagSamples;
            lagCount = Math.Min(lagCount + 1, LagSamples);
            // A lag that still fits nearly as many samples as the best stays: each change moves the
            // drawn head along its path, and on a jittery link the best range wanders by a fraction
            // of a tick from one sample to the next.
            var best = BestLag(out var bestFits);
            if (!lagKnown)
                drawnLag = best;
            if (!lagKnown || Fitting(lagTicks) < bestFits - LagTolerance)
                lagTicks = best;
            lagKnown = true;
            return;
        }
    }

    /// <summary>
    /// The lag that would have put the most recent inputs at the very tick the arena applied them:
    /// an input is applied at the first tick after it arrives, so a sample <c>d</c> fits every lag
    /// in (d - 1, d]. Of the lags that fit the most samples, the middle one (a jittery link's late
    /// and early inputs both keep their distance from its edges); on a tie, the latest such range.
    /// </summary>
    private double BestLag(out int bestFits)
    {
        Span<double> edges = stackalloc double[2 * LagSamples];
        for (var i = 0; i < lagCount; i++)
        {
            edges[2 * i] = lags[i];
            edges[2 * i + 1] = lags[i] - 1;
        }
        edges = edges[..(2 * lagCount)];
        edges.Sort();
        var newest = lags[(lagNext - 1 + LagSamples) % LagSamples];
        var (bestFrom, bestTo) = (newest - 1, newest);
        bestFits = 0;
        for (var k = 0; k + 1 < edges.Length; k++)
        {
            if (edges[k + 1] <= edges[k])
                continue;
            var fits = Fitting((edges[k] + edges[k + 1]) / 2);
            if (fits >= bestFits)
            {
                // A range that continues the best one so far widens it.
                if (fits == bestFits && edges[k] == bestTo)
                    bestTo = edges[k + 1];
                else
                    (bestFrom, bestTo, bestFits) = (edges[k], edges[k + 1], fits);
            }
        }
        return (bestFrom + bestTo) / 2;
    }

    /// <summary>How many samples <paramref name="lag"/> fits.</summary>
    private int Fitting(double lag)
    {
        var fits = 0;
        for (var j = 0; j < lagCount; j++)
        {
            if (lags[j] - 1 < lag && lag <= lags[j])
                fits++;
        }
        return fits;
    }

    private void Remember() => past[(int)(motionTick % PastTicks)] = (motionTick, motion);

    /// <summary>
    /// How far the prediction's head lay from the arena's at the snapshot's tick; a head in the
    /// right place but turned otherwise (an input applied a tick off turns before it moves) counts
    /// as the smallest error a float can show, so only a head exact in every number counts as 0.
    /// </summary>
    private void NoteErrorAtTick(uint tick, in OwnHeadState arena)
    {
        if (errorsAtTick == null || !started)
            return;
        var (at, head) = past[(int)(tick % PastTicks)];
        if (at != tick)
            return;
        var distance = Vector2.Distance(head.position, new Vector2(arena.x, arena.y));
        var turnedOtherwise = head.rotation != arena.rotation || head.easedTurn != arena.easedTurn;
        errorsAtTick.Add(distance > 0 || !turnedOtherwise ? distance : float.Epsilon);
    }
}
