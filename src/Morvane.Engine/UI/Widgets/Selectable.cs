namespace Morvane.Engine;

/// <summary>
/// Base of the widgets the player presses: it tracks whether the pointer is over it and held on
/// it, and tints its <see cref="targetGraphic"/> for the state (normal, highlighted, pressed,
/// disabled). It is interactable only when <see cref="interactable"/> is set and every canvas
/// group above lets widgets react.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? target;

    public bool interactable { get; set; } = true;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.tintSource == this)
                target.tintSource = null;
            target = value;
            if (value != null)
                value.tintSource = this;
        }
    }

    /// <summary>Whether the pointer is over the widget (a finger on it, in touch mode).</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>Whether a press that began on the widget is still held.</summary>
    public bool isPointerDown { get; private set; }

    /// <summary>Whether it reacts now: set interactable, enabled on an active object, and allowed by its groups.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    /// <summary>The tint of the current state, times the multiplier.</summary>
    internal Color CurrentTint()
    {
        var block = colors;
        Color tint;
        if (!IsInteractable())
            tint = block.disabledColor;
        else if (isPointerDown && isPointerInside)
            tint = block.pressedColor;
        else if (isPointerInside || isPointerDown)
            tint = block.highlightedColor;
        else
            tint = block.normalColor;
        var m = block.colorMultiplier;
        return new Color(Math.Min(tint.r * m, 1f), Math.Min(tint.g * m, 1f), Math.Min(tint.b * m, 1f), Math.Min(tint.a * m, 1f));
    }

    protected override void Awake()
    {
        if (target == null)
            targetGraphic = gameObject.GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
    }
}
