namespace Morvane.Engine;

/// <summary>
/// One running tween, pooled: a finished or cancelled state goes back to the pool and its
/// generation moves on, so old handles to it no longer reach it.
/// </summary>
internal sealed class TweenState
{
    public int generation;
    public bool alive;
    public TweenKind kind;
    public EngineObject? target;
    public Action<float>? setter;
    public Vector3 from;
    public Vector3 to;
    public bool started;

    /// <summary>The end is a factor of the start value (a pulse), fixed when the tween first moves.</summary>
    public bool relative;
    public float duration;
    public float delay;
    public float elapsed;
    public Ease ease;
    public AnimationCurve? curve;
    public bool unscaled;
    public int loops;
    public bool yoyo;
    public Action? onComplete;

    public void Begin(TweenKind tweenKind, EngineObject? tweenTarget, Vector3 start, Vector3 end, float seconds, bool unscaledTime)
    {
        kind = tweenKind;
        target = tweenTarget;
        from = start;
        to = end;
        duration = seconds;
        unscaled = unscaledTime;
        alive = true;
        started = false;
        relative = false;
        elapsed = 0f;
        delay = 0f;
        ease = Ease.Linear;
        curve = null;
        loops = 1;
        yoyo = false;
        onComplete = null;
        setter = null;
    }

    /// <summary>Forgets its target and callbacks so a pooled state holds on to nothing.</summary>
    public void Retire()
    {
        alive = false;
        generation++;
        target = null;
        setter = null;
        onComplete = null;
        curve = null;
    }

    /// <summary>Whether the object it drives is gone.</summary>
    public bool TargetLost => target is { IsDestroyed: true };

    /// <summary>The present value of what it drives, taken as the start when it first moves.</summary>
    public Vector3 Current() => kind switch
    {
        TweenKind.GroupAlpha => new Vector3(((CanvasGroup)target!).alpha, 0f, 0f),
        TweenKind.GraphicAlpha => new Vector3(((Graphic)target!).color.a, 0f, 0f),
        TweenKind.LocalScale => ((Transform)target!).localScale,
        TweenKind.AnchoredPosition => new Vector3(((RectTransform)target!).anchoredPosition, 0f),
        _ => from,
    };

    /// <summary>Sets the driven value at eased progress <paramref name="p"/> from start to end.</summary>
    public void Apply(float p)
    {
        var value = from + (to - from) * p;
        switch (kind)
        {
            case TweenKind.GroupAlpha:
                ((CanvasGroup)target!).alpha = value.X;
                break;
            case TweenKind.GraphicAlpha:
                var graphic = (Graphic)target!;
                graphic.color = graphic.color.WithAlpha(Math.Clamp(value.X, 0f, 1f));
                break;
            case TweenKind.LocalScale:
                ((Transform)target!).localScale = value;
                break;
            case TweenKind.AnchoredPosition:
                ((RectTransform)target!).anchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TweenKind.Value:
                setter?.Invoke(value.X);
                break;
        }
    }

    public float Shape(float linear) => curve?.Evaluate(linear) ?? Easing.Evaluate(ease, linear);
}
