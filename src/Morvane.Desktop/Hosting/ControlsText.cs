/*
 * Holds the controls help as fixed, ready-to-print text; it binds no keys and reads no settings,
 * so a control changed in the input handling shows up here only when its wording is edited by
 * hand.
 */
namespace Morvane.Desktop;

/// <summary>
/// The controls as --help lists them; README.md and the player build's README (player/README.txt)
/// list the same lines (tests keep them in step).
/// </summary>
public static class ControlsText
{
    /// <summary>
    /// One entry is one printed line. The control's name is padded with spaces to 17 characters, so
    /// "Mouse" takes 12 and "Touch schemes" 4, and a line that continues the entry above starts
    /// with 17 spaces; other padding would break the column of descriptions.
    /// </summary>
    public static readonly string[] Lines =
    [
        "Mouse            the snake heads for the pointer; hold the left button to sprint",
        "                 (a press on a HUD button is that button's)",
        "Keyboard         arrows or W A S D steer, Space sprints",
        "                 1 2 3 4 use the power-ups: speed, magnet, food x2, zoom",
        "                 Escape closes the topmost popup, and in a match pauses it",
        "                 in a text field: Enter confirms, Escape cancels, Ctrl+V pastes, Ctrl+A selects all",
        "Gamepad          left stick steers, right trigger sprints",
        "Pause            Escape, or the window losing focus or minimised; the card offers resume,",
        "                 settings and leave; closing the window during a match asks first",
        "Touch schemes    Settings > STEERING: JOYSTICK, ARROW or FOLLOW steer by dragging on the",
        "                 arena (the mouse is the finger; hold the orange button to sprint)",
        "F3               shows or hides the bots' view (what the bot nearest the pointer perceives)",
    ];
}
