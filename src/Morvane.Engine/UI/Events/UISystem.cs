namespace Morvane.Engine;

/// <summary>
/// The UI event system. In the input phase of each frame it first lays the canvases out again if
/// the screen changed size (<see cref="UIScreen.sizeChanged"/>), then finds the topmost raycast target
/// under the pointer (canvases by sort order, then later siblings over earlier ones; inactive
/// objects, disabled graphics and groups that do not block raycasts are passed through) and
/// sends pointer events to the nearest handler up the hierarchy: enter and exit, down, up,
/// click (only when press and release land on the same object), begin drag, drag and end drag
/// past a threshold in pixels, and the wheel; a button's shortcut key presses it when nothing covers it. Then the selected object (a focused text field)
/// gets its per-frame update, and the UI tweens advance. Whoever builds the scene attaches it
/// with <see cref="Attach"/>.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static UISystem? active;

    private readonly UIWalker walker = new();
    private readonly PointerEventData pointer;
    private readonly BaseEventData selection;
    private GameObject? selected;
    private bool selecting;
    private GameObject? lastClicked;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private float dragThresholdValue = 10f;
    private FrameLoop? loop;
    // Made once: the shortcut check must not allocate a delegate each frame.
    private readonly Func<Vector2, Graphic?> raycastAt;

    static UISystem()
    {
        EngineReset.Register(() => active = null);
    }

    public UISystem()
    {
        raycastAt = Raycast;
        pointer = new PointerEventData(this, 0);
        selection = new BaseEventData(this);
    }

    /// <summary>The system attached last (the one widgets ask for focus), or null.</summary>
    public static UISystem? current => active;

    /// <summary>Runs a new event system in the input phase of <paramref name="frameLoop"/> and makes it current.</summary>
    public static UISystem Attach(FrameLoop frameLoop)
    {
        ArgumentNullException.ThrowIfNull(frameLoop);
        var system = new UISystem { loop = frameLoop };
        frameLoop.AddSystem(FramePhase.Input, system);
        active = system;
        return system;
    }

    /// <summary>Stops running in the frame loop it was attached to.</summary>
    public void Detach()
    {
        loop?.RemoveSystem(this);
        loop = null;
        if (active == this)
            active = null;
    }

    public PointerMode pointerMode { get; set; } = PointerMode.Touch;

    /// <summary>How far a press must move, in pixels, before it becomes a drag.</summary>
    public float dragThreshold
    {
        get => dragThresholdValue;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the drag threshold must be finite and not negative");
            dragThresholdValue = value;
        }
    }

    /// <summary>Longest gap, in unscaled seconds, between clicks that count as one multi-click.</summary>
    public float multiClickTime { get; set; } = 0.3f;

    /// <summary>The pointer's state as of this frame's events.</summary>
    public PointerEventData pointerEventData => pointer;

    /// <summary>The object that takes the keyboard (a focused text field), or null.</summary>
    public GameObject? currentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Whether the pointer was over a raycast target at this frame's events.</summary>
    public bool IsPointerOverGameObject() => pointer.pointerCurrentRaycast != null;

    public void Run()
    {
        UIScreen.LayOutIfResized();
        TweenRunner.StepFrame();
        ProcessPointer(Input.State);
        // Keys pressed while a text field has the keyboard are the field's (Enter submits it, a
        // digit is typed), not the shortcuts of the buttons around it.
        if (currentSelectedGameObject?.GetComponent<InputField>() is not { isFocused: true })
            ButtonShortcuts.Process(Input.State, raycastAt);
        UpdateSelected();
    }

    /// <summary>Makes <paramref name="target"/> the selected object, telling the old one first.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        if (selecting)
        {
            Debug.LogError($"Cannot select '{target?.name}' while the selection is changing");
            return;
        }
        if (target == selected)
            return;
        selecting = true;
        try
        {
            var previous = selected;
            selected = null;
            selection.Reset();
            UIEventDispatch.Execute(previous, selection, UIEventDispatch.Deselect);
            selected = target;
            selection.Reset();
            UIEventDispatch.Execute(target, selection, UIEventDispatch.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point (pixels, origin bottom-left).</summary>
    public Graphic? Raycast(Vector2 screenPoint) => TopHit(walker.Walk(), screenPoint);

    /// <summary>Every graphic that catches the pointer at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        hits.Clear();
        var elements = walker.Walk();
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (Catches(elements[i], screenPoint))
                hits.Add(elements[i].graphic);
        }
    }

    private static Graphic? TopHit(List<UIElement> elements, Vector2 screenPoint)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (Catches(elements[i], screenPoint))
                return elements[i].graphic;
        }
        return null;
    }

    private static bool Catches(in UIElement element, Vector2 screenPoint) =>
        element.graphic.raycastTarget
        && element.blocksRaycasts
        && (!element.clipped || element.clip.Contains(screenPoint))
        && element.graphic.Raycast(screenPoint);

    private void ProcessPointer(InputState input)
    {
        var position = UIScreen.FromInput(input.pointerPosition);
        var hit = input.pointerPresent ? TopHit(walker.Walk(), position)?.gameObject : null;
        pointer.Reset();
        pointer.delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        pointer.position = position;
        pointer.pointerCurrentRaycast = hit;
        pointer.scrollDelta = new Vector2(0f, input.wheelDelta);
        lastPosition = position;
        hasLastPosition = true;

        var touch = pointerMode == PointerMode.Touch;
        if (!touch)
            UpdateHover(hit);
        if (input.pointerPressed)
        {
            if (pointer.pressed)
                Release(hit);
            if (touch)
                UpdateHover(hit);
            Press(hit);
        }
        else if (input.pointerHeld && pointer.pressed)
        {
            if (touch)
                UpdateHover(hit);
            Drag();
        }
        // Held at the end of the frame, a release came before the press (handled above).
        if (input.pointerReleased && pointer.pressed && !input.pointerHeld)
        {
            Release(hit);
            if (touch)
                UpdateHover(null);
        }
        if (input.wheelDelta != 0f && hit != null)
            UIEventDispatch.ExecuteHierarchy(hit, pointer, UIEventDispatch.Scroll);
    }

    private void Press(GameObject? hit)
    {
        pointer.pressed = true;
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        if (UIEventDispatch.FindHandler<ISelectHandler>(hit) != selected)
            SetSelectedGameObject(null);
        var press = UIEventDispatch.ExecuteHierarchy(hit, pointer, UIEventDispatch.Down)
            ?? UIEventDispatch.FindHandler<IPointerClickHandler>(hit);
        pointer.pointerPress = press;
        pointer.rawPointerPress = hit;
        pointer.pointerDrag = UIEventDispatch.FindHandler<IDragHandler>(hit);
    }

    private void Drag()
    {
        var drag = pointer.pointerDrag;
        if (drag == null || !pointer.IsPointerMoving())
            return;
        if (!pointer.dragging && ShouldStartDrag())
        {
            UIEventDispatch.Execute(drag, pointer, UIEventDispatch.BeginDrag);
            pointer.dragging = true;
            // Dragging something else (a list under a button) takes the press from it: no click.
            if (pointer.pointerPress != drag)
            {
                UIEventDispatch.Execute(pointer.pointerPress, pointer, UIEventDispatch.Up);
                pointer.eligibleForClick = false;
                pointer.pointerPress = null;
                pointer.rawPointerPress = null;
            }
        }
        if (pointer.dragging)
            UIEventDispatch.Execute(drag, pointer, UIEventDispatch.Drag);
    }

    private bool ShouldStartDrag() =>
        !pointer.useDragThreshold
        || (pointer.position - pointer.pressPosition).LengthSquared() >= dragThresholdValue * dragThresholdValue;

    private void Release(GameObject? hit)
    {
        var press = pointer.pointerPress;
        UIEventDispatch.Execute(press, pointer, UIEventDispatch.Up);
        var clickTarget = UIEventDispatch.FindHandler<IPointerClickHandler>(hit);
        if (press != null && press == clickTarget && pointer.eligibleForClick)
        {
            var now = Time.unscaledTime;
            pointer.clickCount = press == lastClicked && now - pointer.clickTime < multiClickTime ? pointer.clickCount + 1 : 1;
            pointer.clickTime = now;
            lastClicked = press;
            UIEventDispatch.Execute(press, pointer, UIEventDispatch.Click);
        }
        if (pointer.pointerDrag != null && pointer.dragging)
            UIEventDispatch.Execute(pointer.pointerDrag, pointer, UIEventDispatch.EndDrag);
        pointer.pressed = false;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
    }

    /// <summary>
    /// Moves the pointer's "over" object to <paramref name="next"/>: exit goes to every object
    /// left (from the old one up to the shared ancestor), enter to every object entered.
    /// </summary>
    private void UpdateHover(GameObject? next)
    {
        var hovered = pointer.hoveredObjects;
        if (next == null || pointer.pointerEnter == null)
        {
            for (var i = 0; i < hovered.Count; i++)
                UIEventDispatch.Execute(hovered[i], pointer, UIEventDispatch.Exit);
            hovered.Clear();
            pointer.pointerEnter = null;
            if (next == null)
                return;
        }
        if (pointer.pointerEnter == next)
            return;
        var shared = SharedAncestor(pointer.pointerEnter, next);
        for (var t = pointer.pointerEnter?.transform; t != null && t != shared; t = t.parent)
        {
            UIEventDispatch.Execute(t.gameObject, pointer, UIEventDispatch.Exit);
            hovered.Remove(t.gameObject);
        }
        pointer.pointerEnter = next;
        var insertAt = 0;
        for (var t = next.transform; t != null && t != shared; t = t.parent)
        {
            UIEventDispatch.Execute(t.gameObject, pointer, UIEventDispatch.Enter);
            hovered.Insert(insertAt++, t.gameObject);
        }
    }

    private static Transform? SharedAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null)
            return null;
        for (var x = a.transform; x != null; x = x.parent)
        {
            for (var y = b.transform; y != null; y = y.parent)
            {
                if (x == y)
                    return x;
            }
        }
        return null;
    }

    private void UpdateSelected()
    {
        if (selected == null)
            return;
        if (selected.IsDestroyed || !selected.activeInHierarchy)
        {
            selected = null;
            return;
        }
        selection.Reset();
        UIEventDispatch.Execute(selected, selection, UIEventDispatch.UpdateSelected);
    }
}
