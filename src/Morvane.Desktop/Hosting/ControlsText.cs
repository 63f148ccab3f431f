namespace Morvane.Desktop;

/// <summary>
/// The controls as --help lists them; README.md and the player build's README list the same
/// lines (a test keeps them in step).
/// </summary>
public static class ControlsText
{
    public static readonly string[] Lines =
    [
        "Mouse            the snake heads for the pointer; hold the left button (off the HUD's buttons) to sprint",
        "Keyboard         arrows or W A S D steer, Space sprints, 1 2 3 4 use the power-ups (speed, magnet, food x2, zoom)",
        "                 Escape closes the topmost popup, and in a match pauses it (resume, settings, leave)",
        "                 in a text field: Enter confirms, Escape cancels, Ctrl+V pastes",
        "Gamepad          left stick steers, right trigger sprints",
        "Touch schemes    Settings > STEERING: JOYSTICK, ARROW or FOLLOW steer by dragging on the arena instead",
        "                 (the mouse is the finger; hold the orange button to sprint); MOUSE is the desktop's default",
        "Pause            a match also pauses when the window loses focus or is minimised; closing the window",
        "                 during a match asks first",
        "F3               shows or hides the bots' view (a developer's look at what a bot perceives)",
    ];
}
