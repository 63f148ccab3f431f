namespace Morvane.Engine;

/// <summary>The current frame's input, as the game reads it. A host owns <see cref="State"/>.</summary>
public static class Input
{
    public static InputState State { get; private set; } = new();

    public static Vector2 mousePosition => State.pointerPosition;

    public static bool GetMouseButton(int button) => button == 0 && State.pointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.pointerPressed;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.pointerReleased;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static string inputString => State.typedText;

    public static float mouseScrollDelta => State.wheelDelta;

    /// <summary>A fresh state for a new host (no keys held, pointer up).</summary>
    internal static void Reset() => State = new InputState();
}
