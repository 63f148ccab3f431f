namespace Morvane.Engine;

/// <summary>
/// Small authored animations of the UI: fades, pulses, moves and plain values, advanced once per
/// frame by the <see cref="UISystem"/>. A tween takes its start value when it first moves (after
/// any delay), stops by itself when its target is destroyed, and can be cancelled through its
/// handle or for a whole target. Scaled time by default; pass <c>unscaled</c> for menus shown
/// while the game is paused.
/// </summary>
public static class Tween
{
    /// <summary>Tweens running or waiting now.</summary>
    public static int activeCount => TweenRunner.Count;

    /// <summary>Fades a group's opacity to <paramref name="to"/>.</summary>
    public static TweenHandle Fade(CanvasGroup group, float to, float duration, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(group);
        return new TweenHandle(Start(TweenKind.GroupAlpha, group, new Vector3(Math.Clamp(to, 0f, 1f), 0f, 0f), duration, unscaled));
    }

    /// <summary>Fades a graphic's colour alpha to <paramref name="to"/>.</summary>
    public static TweenHandle Fade(Graphic graphic, float to, float duration, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new TweenHandle(Start(TweenKind.GraphicAlpha, graphic, new Vector3(Math.Clamp(to, 0f, 1f), 0f, 0f), duration, unscaled));
    }

    /// <summary>Scales a transform to <paramref name="to"/> (local scale).</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(Start(TweenKind.LocalScale, transform, to, duration, unscaled));
    }

    /// <summary>
    /// Grows a transform to <paramref name="peakScale"/> times its scale and back, in
    /// <paramref name="duration"/> seconds per pulse, <paramref name="pulses"/> times (−1: until
    /// cancelled). It ends at the scale it started from.
    /// </summary>
    public static TweenHandle Pulse(Transform transform, float peakScale, float duration, int pulses = 1, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(peakScale))
            throw new ArgumentOutOfRangeException(nameof(peakScale), peakScale, "must be finite");
        if (pulses == 0 || pulses < -1)
            throw new ArgumentOutOfRangeException(nameof(pulses), pulses, "pulses must be positive, or -1 for endless");
        var state = Start(TweenKind.LocalScale, transform, new Vector3(peakScale, peakScale, 1f), duration / 2f, unscaled);
        state.relative = true;
        return new TweenHandle(state).SetLoops(pulses < 0 ? -1 : pulses * 2, yoyo: true).SetEase(Ease.InOutSine);
    }

    /// <summary>Moves a rectangle's anchored position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(RectTransform rect, Vector2 to, float duration, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new TweenHandle(Start(TweenKind.AnchoredPosition, rect, new Vector3(to, 0f), duration, unscaled));
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/> through <paramref name="setter"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> setter, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var state = Start(TweenKind.Value, null, new Vector3(to, 0f, 0f), duration, unscaled);
        state.from = new Vector3(from, 0f, 0f);
        state.setter = setter;
        return new TweenHandle(state);
    }

    /// <summary>Cancels every tween of <paramref name="target"/>; returns how many there were.</summary>
    public static int CancelAll(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.StopAll(target, complete);
    }

    internal static void CheckSeconds(float seconds, string parameter)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(parameter, seconds, "seconds must be finite and not negative");
    }

    private static TweenState Start(TweenKind kind, EngineObject? target, Vector3 to, float duration, bool unscaled)
    {
        CheckSeconds(duration, nameof(duration));
        var state = TweenRunner.Rent();
        state.Begin(kind, target, Vector3.Zero, to, duration, unscaled);
        return state;
    }
}
