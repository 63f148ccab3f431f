namespace Morvane.Engine;

/// <summary>
/// The top of a tree of UI objects drawn over the game, covering the screen (an overlay). Canvases
/// draw in ascending <see cref="sortingOrder"/>, then in scene order; inside one, later siblings
/// draw over earlier ones. A canvas under another canvas is part of its parent's tree; disabling
/// it hides its objects.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int enrolments;
    private RectTransform? rect;
    private int sortingOrderValue;

    internal int enrolment;

    /// <summary>Higher orders draw over lower ones and receive the pointer first.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set => sortingOrderValue = value;
    }

    public RectTransform rectTransform => rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels, from the <see cref="CanvasScaler"/> (1 without one).</summary>
    public float scaleFactor => ScaleFactorFor(UIScreen.size);

    /// <summary>Whether no canvas sits above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The canvas at the top of this one's tree (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            while (top.FindParentCanvas() is { } up)
                top = up;
            return top;
        }
    }

    /// <summary>
    /// Makes a root object with a canvas and a scaler fitted to the 1920×1080 reference
    /// resolution, matching width and height by <paramref name="matchWidthOrHeight"/>.
    /// </summary>
    public static Canvas Create(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    internal float ScaleFactorFor(Vector2 screen)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        return scaler is { enabled: true } ? scaler.ScaleFactorFor(screen) : 1f;
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        enrolment = ++enrolments;
        CanvasRegistry.Add(this);
        rectTransform.Refresh();
    }

    protected override void OnDisable() => CanvasRegistry.Remove(this);

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } found)
                return found;
        }
        return null;
    }
}
