namespace Morvane.Engine;

/// <summary>An axis of a UI rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
