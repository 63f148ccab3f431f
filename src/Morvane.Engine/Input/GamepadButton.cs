namespace Morvane.Engine;

/// <summary>Gamepad buttons the game reads.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftTrigger,
    RightTrigger,
    Start,
}
