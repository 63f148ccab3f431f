namespace Morvane.Engine;

/// <summary>
/// Advances every running tween once per frame (from the UI system's input phase) on scaled or
/// unscaled time. States are pooled and the running list is reused: a warm runner allocates
/// nothing per frame. Tweens started during a step first move in the next frame.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenState> Running = new();
    private static readonly Stack<TweenState> Pool = new();
    private static int lastFrame = -1;

    static TweenRunner()
    {
        EngineReset.Register(Clear);
    }

    public static int Count
    {
        get
        {
            var alive = 0;
            foreach (var state in Running)
            {
                if (state.alive)
                    alive++;
            }
            return alive;
        }
    }

    public static TweenState Rent()
    {
        var state = Pool.Count > 0 ? Pool.Pop() : new TweenState();
        Running.Add(state);
        return state;
    }

    /// <summary>Steps the tweens unless this frame already did.</summary>
    public static void StepFrame()
    {
        if (Time.frameCount == lastFrame)
            return;
        lastFrame = Time.frameCount;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var state = Running[i];
            if (state.alive)
                Advance(state);
        }
        Compact();
    }

    /// <summary>Ends a tween: at its end value (running its completion) or where it stands.</summary>
    public static void Stop(TweenState state, bool complete)
    {
        if (!state.alive)
            return;
        if (complete && !state.TargetLost)
        {
            if (!state.started)
                Start(state);
            state.Apply(state.Shape(FinalProgress(state)));
            Finish(state);
            return;
        }
        state.Retire();
    }

    public static int StopAll(EngineObject target, bool complete)
    {
        var stopped = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var state = Running[i];
            if (state.alive && ReferenceEquals(state.target, target))
            {
                Stop(state, complete);
                stopped++;
            }
        }
        return stopped;
    }

    private static void Advance(TweenState state)
    {
        if (state.TargetLost)
        {
            state.Retire();
            return;
        }
        state.elapsed += state.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (state.elapsed < state.delay)
            return;
        if (!state.started)
            Start(state);
        var progress = state.duration > 0f ? (state.elapsed - state.delay) / state.duration : float.PositiveInfinity;
        var finished = state.loops > 0 && progress >= state.loops;
        var linear = finished ? FinalProgress(state) : LoopProgress(state, progress);
        try
        {
            state.Apply(state.Shape(linear));
        }
        catch (Exception e)
        {
            Debug.LogError($"A tween failed and was stopped: {e}");
            state.Retire();
            return;
        }
        if (finished)
            Finish(state);
    }

    private static void Start(TweenState state)
    {
        state.started = true;
        if (state.kind != TweenKind.Value)
        {
            var now = state.Current();
            if (state.relative)
                state.to = now * state.to;
            state.from = now;
        }
    }

    private static float LoopProgress(TweenState state, float progress)
    {
        if (float.IsPositiveInfinity(progress))
            return 1f;
        var cycle = MathF.Floor(progress);
        var within = progress - cycle;
        return state.yoyo && (int)cycle % 2 == 1 ? 1f - within : within;
    }

    /// <summary>
    /// Where the last loop ends: a yoyo with an even number of legs ends back at the start, and an
    /// endless yoyo completed by hand comes to rest there too.
    /// </summary>
    private static float FinalProgress(TweenState state) =>
        state.yoyo && (state.loops < 0 || state.loops % 2 == 0) ? 0f : 1f;

    private static void Finish(TweenState state)
    {
        var done = state.onComplete;
        state.Retire();
        if (done == null)
            return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            Debug.LogError($"A tween's completion failed: {e}");
        }
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Running.Count; read++)
        {
            var state = Running[read];
            if (state.alive)
                Running[write++] = state;
            else
                Pool.Push(state);
        }
        Running.RemoveRange(write, Running.Count - write);
    }

    private static void Clear()
    {
        foreach (var state in Running)
        {
            state.Retire();
            Pool.Push(state);
        }
        Running.Clear();
        lastFrame = -1;
    }
}
