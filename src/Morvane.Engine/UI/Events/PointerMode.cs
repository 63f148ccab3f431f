namespace Morvane.Engine;

/// <summary>How the mouse stands in for a finger.</summary>
public enum PointerMode
{
    /// <summary>
    /// Like a touch: the pointer exists only while pressed, so enter and exit happen between
    /// press and release (a finger sliding over objects). Hovering does nothing; this keeps the
    /// in-match controls from steering on a mere mouse-over.
    /// </summary>
    Touch,

    /// <summary>Like a mouse: enter and exit follow the pointer whether or not it is pressed (hover highlights).</summary>
    Mouse,
}
