namespace Morvane.Engine;

/// <summary>
/// A widget that runs <see cref="onClick"/> when pressed and released on it while interactable,
/// or when its <see cref="shortcut"/> key is pressed while nothing covers it.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private KeyCode shortcutKey;

    public EngineEvent onClick { get; } = new();

    /// <summary>A key that presses the button (the event system checks it in the input phase); None for none.</summary>
    public KeyCode shortcut
    {
        get => shortcutKey;
        set
        {
            shortcutKey = value;
            if (value == KeyCode.None)
                ButtonShortcuts.Remove(this);
            else
                ButtonShortcuts.Add(this);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    protected override void OnDestroy()
    {
        ButtonShortcuts.Remove(this);
        base.OnDestroy();
    }
}
