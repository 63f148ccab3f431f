namespace Morvane.Engine;

/// <summary>
/// The buttons that have a shortcut key. The event system presses one when its key went down this
/// frame, it is interactable, and the topmost raycast target at its centre is the button itself
/// or part of it: a button under a popup's backdrop takes no key, as it takes no click.
/// </summary>
internal static class ButtonShortcuts
{
    private static readonly List<Button> buttons = new();
    private static readonly List<Button> pressed = new();

    static ButtonShortcuts() => EngineReset.Register(buttons.Clear);

    public static void Add(Button button)
    {
        if (!buttons.Contains(button))
            buttons.Add(button);
    }

    public static void Remove(Button button) => buttons.Remove(button);

    public static void Process(InputState input, Func<Vector2, Graphic?> raycast)
    {
        if (buttons.Count == 0)
            return;
        pressed.Clear();
        foreach (var button in buttons)
        {
            if (input.GetKeyDown(button.shortcut) && button.IsInteractable() && IsUncovered(button, raycast))
                pressed.Add(button);
        }
        // Clicks run after the walk: a click may show or hide buttons with shortcuts.
        foreach (var button in pressed)
        {
            input.UseKeyDown(button.shortcut);
            button.onClick.Invoke();
        }
        pressed.Clear();
    }

    private static bool IsUncovered(Button button, Func<Vector2, Graphic?> raycast)
    {
        var rect = button.gameObject.GetComponent<RectTransform>();
        if (rect == null)
            return true;
        var top = raycast(rect.GetScreenRect().center)?.transform;
        for (var t = top; t != null; t = t.parent)
        {
            if (t == button.transform)
                return true;
        }
        return false;
    }
}
