namespace Morvane.Engine;

/// <summary>
/// Something drawn on a canvas over its object's rectangle: a colour, and whether it catches
/// the pointer (<see cref="raycastTarget"/>, even when fully transparent). A widget that tints
/// it (a button's pressed colour) multiplies its own tint in at drawing time.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    /// <summary>The widget whose state tints this graphic, if any.</summary>
    internal Selectable? tintSource;

    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether a screen point (pixels, origin bottom-left) lies on the graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>The colour drawn: own colour times the tint of the widget that drives it.</summary>
    internal Color DrawColor()
    {
        var source = tintSource;
        if (source == null || source.targetGraphic != this || !source.isActiveAndEnabled)
            return color;
        return color * source.CurrentTint();
    }

    internal abstract void AddDrawCommands(UIDrawList list, in UIElement element);

    protected override void Awake()
    {
        _ = rectTransform;
        // A widget added before its picture adopts it now.
        if (gameObject.GetComponent<Selectable>() is { targetGraphic: null } widget)
            widget.targetGraphic = this;
    }
}
