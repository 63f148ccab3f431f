namespace Morvane.Engine;

/// <summary>
/// A handle to a started tween, for setting it up right after starting it and for cancelling it.
/// It goes stale when the tween ends; a stale handle does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? state;
    private readonly int generation;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        generation = state.generation;
    }

    /// <summary>Whether the tween is still running (or waiting out its delay).</summary>
    public bool isActive => state != null && state.generation == generation && state.alive;

    public TweenHandle SetEase(Ease ease)
    {
        if (isActive)
            state!.ease = ease;
        return this;
    }

    /// <summary>Shapes progress with a curve over 0..1 instead of an ease.</summary>
    public TweenHandle SetCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (isActive)
            state!.curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before moving.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Tween.CheckSeconds(seconds, nameof(seconds));
        if (isActive)
            state!.delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (−1: until cancelled); a yoyo goes back and forth.</summary>
    public TweenHandle SetLoops(int count, bool yoyo = false)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be positive, or -1 for endless");
        if (isActive)
        {
            state!.loops = count;
            state.yoyo = yoyo;
        }
        return this;
    }

    /// <summary>Runs on unscaled time (goes on while the game's time scale is 0).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (isActive)
            state!.unscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when cancelled without completing).</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (isActive)
            state!.onComplete = onComplete;
        return this;
    }

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> at its end value (running its completion).</summary>
    public void Cancel(bool complete = false)
    {
        if (isActive)
            TweenRunner.Stop(state!, complete);
    }
}
