namespace Morvane;

/// <summary>Whether the pointer on the steering area is pressed.</summary>
public enum MouseType
{
    Down = 0,
    Up = 1,
}
