using System.Text;
using Raylib_cs;
using EngineButton = Morvane.Engine.GamepadButton;
using PadButton = Raylib_cs.GamepadButton;

namespace Morvane.Desktop;

/// <summary>
/// Copies the window's input into the engine's input state at the start of every frame: the mouse
/// as the pointer, the keys the game reads, typed characters, the wheel and the first gamepad.
/// Presses come from the window's event queues, not only from what is down at the frame, so a
/// press and release that both fall within one frame still arrive as a click or a key press.
/// </summary>
internal sealed class RaylibInput : IFrameSystem, IDisposable
{
    private const int Gamepad = 0;
    private const float StickDeadZone = 0.15f;

    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys =
    {
        (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.Escape, KeyboardKey.Escape),
        (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up),
        (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.Home, KeyboardKey.Home),
        (KeyCode.End, KeyboardKey.End),
        (KeyCode.LeftShift, KeyboardKey.LeftShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl),
        (KeyCode.A, KeyboardKey.A),
        (KeyCode.C, KeyboardKey.C),
        (KeyCode.D, KeyboardKey.D),
        (KeyCode.S, KeyboardKey.S),
        (KeyCode.V, KeyboardKey.V),
        (KeyCode.W, KeyboardKey.W),
        (KeyCode.X, KeyboardKey.X),
        (KeyCode.F3, KeyboardKey.F3),
        (KeyCode.Alpha1, KeyboardKey.One),
        (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three),
        (KeyCode.Alpha4, KeyboardKey.Four),
    };

    /// <summary>
    /// The face buttons are matched by position, not by their printed letter: South is the lowest
    /// of the four.
    /// </summary>
    private static readonly (EngineButton Button, PadButton Raylib)[] Buttons =
    {
        (EngineButton.South, PadButton.RightFaceDown),
        (EngineButton.East, PadButton.RightFaceRight),
        (EngineButton.West, PadButton.RightFaceLeft),
        (EngineButton.North, PadButton.RightFaceUp),
        (EngineButton.LeftTrigger, PadButton.LeftTrigger2),
        (EngineButton.RightTrigger, PadButton.RightTrigger2),
        (EngineButton.Start, PadButton.MiddleRight),
    };

    private readonly StringBuilder typed = new();
    private readonly HashSet<KeyboardKey> keysPressed = new();
    private readonly X11RawButtons? rawButtons = X11RawButtons.TryOpen();

    public void Run()
    {
        var state = Input.State;
        ReadPointer(state);
        state.wheelDelta = Raylib.GetMouseWheelMove();
        ReadKeys(state);
        ReadTyped(state);
        ReadGamepad(state);
    }

    private void ReadPointer(InputState state)
    {
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var onWindow = Raylib.IsCursorOnScreen();
        // The window library sees a press and its release within one event poll as no change at
        // all; the raw stream still counts them, and then they are one tap.
        rawButtons?.Read();
        var tapped = rawButtons != null && onWindow && !held && !state.pointerHeld && rawButtons.Presses > 0 && rawButtons.Releases > 0;
        state.SetPointer(
            Raylib.GetMousePosition(),
            held,
            pressed: tapped || Raylib.IsMouseButtonPressed(MouseButton.Left),
            released: tapped || Raylib.IsMouseButtonReleased(MouseButton.Left));
        state.pointerPresent = onWindow;
    }

    private void ReadKeys(InputState state)
    {
        // The key queue keeps every press of the frame, even one already let go.
        keysPressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            keysPressed.Add((KeyboardKey)key);
        foreach (var (key, raylib) in Keys)
            state.SetKey(key, Raylib.IsKeyDown(raylib), keysPressed.Contains(raylib));
    }

    public void Dispose() => rawButtons?.Dispose();

    private void ReadTyped(InputState state)
    {
        // Raylib queues typed characters and returns 0 once the queue is empty. Several can arrive
        // within one frame, so the loop below drains it.
        var codepoint = Raylib.GetCharPressed();
        if (codepoint == 0)
            return;
        typed.Clear();
        for (; codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // The Rune constructor throws on surrogates and values beyond Unicode, so those are
            // skipped. A character such as U+1F600 becomes two chars in the string.
            if (Rune.IsValid(codepoint))
                typed.Append(new Rune(codepoint).ToString());
        }
        state.typedText = typed.ToString();
    }

    private static void ReadGamepad(InputState state)
    {
        state.gamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (!state.gamepadConnected)
        {
            // Unplugging while a stick or button is held sends no release, so everything is put
            // back to rest here.
            state.gamepadLeftStick = Vector2.Zero;
            state.gamepadRightTrigger = 0f;
            foreach (var (button, _) in Buttons)
                state.SetGamepadButton(button, false);
            return;
        }
        // Raylib's stick y grows downward; the engine's, like the world's, grows upward.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        // The dead zone is a circle: (0.1, 0.1) has length 0.14 and counts as zero, while (0.12,
        // 0.12) has length 0.17 and passes unscaled.
        state.gamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        // Triggers rest at -1 and are fully pressed at 1.
        var trigger = (Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        // Maps the trigger's range to 0 to 1: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp
        // catches readings slightly outside the range.
        state.gamepadRightTrigger = Math.Clamp(trigger, 0f, 1f);
        foreach (var (button, raylib) in Buttons)
            state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Gamepad, raylib));
    }
}
