namespace Morvane.Engine;

/// <summary>
/// The state of one pointer as the UI sees it, handed to every pointer handler. Positions are
/// screen pixels with the origin at the bottom-left and y upward (the canvases' world space);
/// one object per pointer is reused across frames, so handlers copy what they keep.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(UISystem system, int pointerId)
        : base(system)
    {
        this.pointerId = pointerId;
    }

    /// <summary>Which pointer (0: the mouse or the first finger).</summary>
    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame: y in notches, positive away from the user.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer this frame (the topmost raycast target), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over as far as enter and exit go.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the current press (its down handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the press began, whether or not it handled it.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object the current press drags, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether releasing over the pressed object still counts as a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>False lets the drag begin with the first movement instead of after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; internal set; }

    /// <summary>Clicks in quick succession on the same object (1 for a single click).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool pressed { get; internal set; }

    /// <summary>Every object the pointer is over as far as enter and exit go, nearest first.</summary>
    public IReadOnlyList<GameObject> hovered => hoveredObjects;

    internal readonly List<GameObject> hoveredObjects = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} (delta {delta}, press {pressPosition}, over '{pointerCurrentRaycast?.name}', pressing '{pointerPress?.name}', dragging '{pointerDrag?.name}')";
}
