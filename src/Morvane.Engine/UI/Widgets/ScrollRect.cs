namespace Morvane.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport (the content is a child of the viewport): by
/// dragging with the pointer, by the wheel, and by setting the normalised position (0 at the
/// left or bottom end, 1 at the right or top end; always within 0..1). Clamped content stops
/// at its ends; after a drag the content glides on and slows down (inertia). Runs on unscaled
/// time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Offsets below this many canvas units count as none, so rounding does not keep nudging.
    private const float Slack = 0.001f;

    private float decelerationRateValue = 0.135f;
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private Vector2 notifiedPosition = new(float.NaN);
    private Vector2 notifiedSize = new(float.NaN);
    private bool dragging;

    public RectTransform? content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public ScrollMovementType movementType { get; set; } = ScrollMovementType.Clamped;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of its speed the content keeps after one second of gliding.</summary>
    public float decelerationRate
    {
        get => decelerationRateValue;
        set => decelerationRateValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 50f;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Runs with the normalised position whenever the content moved or changed size.</summary>
    public EngineEvent<Vector2> onValueChanged { get; } = new();

    public RectTransform viewRect => viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled)
            return;
        // From where the press began, so the content stays under the finger despite the drag threshold.
        pointerStartLocal = viewRect.ScreenPointToLocal(eventData.pressPosition);
        contentStart = content.anchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null || !isActiveAndEnabled)
            return;
        var moved = viewRect.ScreenPointToLocal(eventData.position) - pointerStartLocal;
        var next = contentStart + moved;
        next += Offset(next - content.anchoredPosition);
        MoveContent(next);
        NotifyIfMoved();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled)
            return;
        var delta = eventData.scrollDelta;
        // The wheel turned away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var next = content.anchoredPosition + delta * scrollSensitivity;
        next += Offset(next - content.anchoredPosition);
        velocity = Vector2.Zero;
        MoveContent(next);
        NotifyIfMoved();
    }

    protected override void LateUpdate()
    {
        if (content == null)
            return;
        var dt = Time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        if (!dragging && dt > 0f)
        {
            if (inertia && velocity != Vector2.Zero)
            {
                var kept = MathF.Pow(decelerationRateValue, dt);
                var v = velocity * kept;
                velocity = new Vector2(MathF.Abs(v.X) < 1f ? 0f : v.X, MathF.Abs(v.Y) < 1f ? 0f : v.Y);
                position += velocity * dt;
            }
            var offset = Offset(position - content.anchoredPosition);
            if (offset.X != 0f)
                velocity = velocity with { X = 0f };
            if (offset.Y != 0f)
                velocity = velocity with { Y = 0f };
            MoveContent(position + offset);
        }
        else if (dragging && inertia && dt > 0f)
        {
            var measured = (content.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, Math.Min(dt * 10f, 1f));
        }
        previousPosition = content.anchoredPosition;
        NotifyIfMoved();
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void MoveContent(Vector2 next)
    {
        if (content == null)
            return;
        var current = content.anchoredPosition;
        if (!horizontal)
            next.X = current.X;
        if (!vertical)
            next.Y = current.Y;
        if (next != current)
            content.anchoredPosition = next;
    }

    private void NotifyIfMoved()
    {
        if (content == null)
            return;
        var position = content.anchoredPosition;
        var size = content.rect.size;
        if (position == notifiedPosition && size == notifiedSize)
            return;
        notifiedPosition = position;
        notifiedSize = size;
        onValueChanged.Invoke(normalizedPosition);
    }

    private float GetNormalized(int axis)
    {
        if (content == null)
            return 0f;
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        var hidden = Axis(contentMax - contentMin, axis) - Axis(viewMax - viewMin, axis);
        if (hidden <= Slack)
            return Axis(viewMin, axis) > Axis(contentMin, axis) + Slack ? 1f : 0f;
        return Math.Clamp((Axis(viewMin, axis) - Axis(contentMin, axis)) / hidden, 0f, 1f);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null)
            return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        var hidden = Axis(contentMax - contentMin, axis) - Axis(viewMax - viewMin, axis);
        var targetMin = Axis(viewMin, axis) - value * hidden;
        var shift = targetMin - Axis(contentMin, axis);
        if (MathF.Abs(shift) <= Slack)
            return;
        var position = content.anchoredPosition;
        if (axis == 0)
            position.X += shift;
        else
            position.Y += shift;
        content.anchoredPosition = position;
        velocity = Vector2.Zero;
        NotifyIfMoved();
    }

    /// <summary>
    /// How far the content must move, after moving by <paramref name="delta"/>, to keep its edges
    /// outside the viewport's. Content smaller than the viewport rests at its pivot's side.
    /// </summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovementType.Unrestricted || content == null)
            return Vector2.Zero;
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        var excess = (viewMax - viewMin) - (contentMax - contentMin);
        var pivot = content.pivot;
        if (excess.X > 0f)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1f - pivot.Y);
        }
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var minOffset = viewMin.X - (contentMin.X + delta.X);
            var maxOffset = viewMax.X - (contentMax.X + delta.X);
            if (minOffset < -Slack)
                offset.X = minOffset;
            else if (maxOffset > Slack)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            var minOffset = viewMin.Y - (contentMin.Y + delta.Y);
            var maxOffset = viewMax.Y - (contentMax.Y + delta.Y);
            if (maxOffset > Slack)
                offset.Y = maxOffset;
            else if (minOffset < -Slack)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>The viewport and the content, both in the viewport's units.</summary>
    private void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var view = viewRect;
        var area = view.rect;
        viewMin = area.position;
        viewMax = area.position + area.size;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = view.transform.InverseTransformPoint(corner);
            var point = new Vector2(local.X, local.Y);
            contentMin = Vector2.Min(contentMin, point);
            contentMax = Vector2.Max(contentMax, point);
        }
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
