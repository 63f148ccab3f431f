namespace Morvane;

/// <summary>
/// Blends the canvas scaler's width/height match with the screen's aspect: when created, and
/// again whenever the window changes size (a phone turns rarely, a desktop window often).
/// </summary>
public sealed class CanvasScaleMatch : Behaviour
{
    public CanvasScaler? canvasScaler;

    /// <summary>Match value at the low (x) and the high (y) aspect ratio.</summary>
    public Vector2 match = new(0, 1);

    /// <summary>The low (x) and the high (y) aspect ratio, height / width.</summary>
    public Vector2 size = new(0.5f, 0.75f);

    private Action? fit;
    private EventRegistration<Action>? screenWatch;

    protected override void Awake()
    {
        canvasScaler ??= GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void OnEnable() => screenWatch = UIScreen.sizeChanged.AddListener(fit ??= Fit, screenWatch);

    protected override void OnDisable()
    {
        if (screenWatch != null)
            UIScreen.sizeChanged.Remove(screenWatch);
    }

    private void Fit()
    {
        if (canvasScaler == null)
            return;
        var t = Mathf.Clamp01((Device.screenHeight / (float)Device.screenWidth - size.X) / (size.Y - size.X));
        canvasScaler.matchWidthOrHeight = Math.Clamp(match.X + t * (match.Y - match.X), Math.Min(match.X, match.Y), Math.Max(match.X, match.Y));
    }
}
