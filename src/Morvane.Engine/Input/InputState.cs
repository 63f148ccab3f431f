namespace Morvane.Engine;

/// <summary>
/// One frame's device input as a host reads it: the pointer (the mouse stands in for a finger),
/// keys, typed text, the wheel and one gamepad. Hosts fill it before the frame; tests script it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysPressed = new();
    private readonly HashSet<KeyCode> keysReleased = new();
    private readonly HashSet<GamepadButton> buttonsHeld = new();

    /// <summary>Pointer position in screen pixels, origin at the top-left, y downward.</summary>
    public Vector2 pointerPosition;

    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool pointerPresent = true;

    /// <summary>Wheel movement this frame, in notches (positive: away from the user).</summary>
    public float wheelDelta;

    /// <summary>Characters typed this frame, in order.</summary>
    public string typedText = "";

    public bool gamepadConnected;
    public Vector2 gamepadLeftStick;
    public float gamepadRightTrigger;

    public bool GetKey(KeyCode key) => keysHeld.Contains(key);

    public bool GetKeyDown(KeyCode key) => keysPressed.Contains(key);

    public bool GetKeyUp(KeyCode key) => keysReleased.Contains(key);

    public bool GetGamepadButton(GamepadButton button) => buttonsHeld.Contains(button);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: a widget that acted on it (a text field
    /// cancelling its edit on Escape) keeps later readers in the frame from acting on it again.
    /// </summary>
    public void UseKeyDown(KeyCode key) => keysPressed.Remove(key);

    /// <summary>Records a key's state for this frame; press and release edges follow from the last frame.</summary>
    public void SetKey(KeyCode key, bool held) => SetKey(key, held, pressed: false);

    /// <summary>
    /// Records a key's state for this frame with the presses the window saw: a key pressed and let
    /// go again within the frame is up now but still pressed (and released) this frame.
    /// </summary>
    public void SetKey(KeyCode key, bool held, bool pressed)
    {
        var was = keysHeld.Contains(key);
        if (pressed || (held && !was))
            keysPressed.Add(key);
        if (!held && (was || pressed))
            keysReleased.Add(key);
        if (held)
            keysHeld.Add(key);
        else
            keysHeld.Remove(key);
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (held)
            buttonsHeld.Add(button);
        else
            buttonsHeld.Remove(button);
    }

    /// <summary>Moves the pointer and sets its button, deriving this frame's press and release edges.</summary>
    public void SetPointer(Vector2 position, bool held) => SetPointer(position, held, pressed: false, released: false);

    /// <summary>
    /// Moves the pointer and sets its button with the edges the window saw this frame. A press and
    /// a release that both fell within the frame (a quick tap) leave the button up with both edges
    /// set: the press came first. Edges the window did not report follow from the last frame.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        pointerPressed = pressed || (held && !pointerHeld);
        pointerReleased = released || (!held && pointerHeld);
        pointerHeld = held;
        pointerPosition = position;
    }

    /// <summary>Clears the one-frame edges; hosts call it after each frame.</summary>
    public void EndFrame()
    {
        keysPressed.Clear();
        keysReleased.Clear();
        pointerPressed = false;
        pointerReleased = false;
        wheelDelta = 0;
        typedText = "";
    }
}
