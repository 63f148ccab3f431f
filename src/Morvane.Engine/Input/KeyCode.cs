/*
 * Identifies keys in the held, pressed and released sets of InputState.
 */
namespace Morvane.Engine;

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    /// <summary>
    /// Zero, hence the default KeyCode; SetKey records it like any other.
    /// </summary>
    None,
    Space,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    LeftShift,
    LeftControl,
    A,
    C,
    D,
    S,
    V,
    W,
    X,
    F3,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
}
