namespace Morvane.Engine;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle: anchors (fractions of
/// the parent rectangle), a pivot (fraction of its own rectangle), a size added to the anchors'
/// span and the pivot's offset from the anchors. Units are canvas units; under an overlay canvas
/// the world space is the screen in pixels with the origin at the bottom-left and y upward.
/// Layout writes the object's <see cref="Transform.localPosition"/>. It is redone at once when a
/// setting changes (for the rectangle and, when its size changed, everything under it), when
/// the object is activated, when the screen changes and whenever a rectangle is read, and only
/// where something it depends on changed. Moving the transform directly moves the anchored
/// position.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMinValue = Half;
    private Vector2 anchorMaxValue = Half;
    private Vector2 pivotValue = Half;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredPositionValue;

    // Computed layout. The version changes whenever the rectangle's size or place inside the
    // object changes, so children know to recompute.
    private bool dirty = true;
    private Rect localRect;
    private int version;
    private bool hasWritten;
    private Vector2 writtenLocal;
    private bool wasScreenRoot;
    private Vector2 seenScreen;
    private float seenScale;
    private RectTransform? seenParent;
    private int seenParentVersion = -1;
    private Transform? cachedParentTransform;
    private RectTransform? cachedParentRect;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    /// <summary>The point the object is placed, scaled and turned about, as a fraction of its rectangle.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    /// <summary>The size beyond the span between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            AdoptExternalMove();
            return anchoredPositionValue;
        }
        set
        {
            AdoptExternalMove();
            Set(ref anchoredPositionValue, value);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredPositionValue + offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredPositionValue + offset * pivotValue;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return localRect;
        }
    }

    /// <summary>The pivot's world position (screen pixels under an overlay canvas), with the layout up to date.</summary>
    public Vector3 position
    {
        get
        {
            Refresh();
            return transform.position;
        }
        set
        {
            Refresh();
            transform.position = value;
        }
    }

    /// <summary>The parent's rectangle, or null when the parent is not a UI object.</summary>
    public RectTransform? parentRect => ParentRect();

    /// <summary>Whether this is the top of a canvas: its rectangle is the whole screen.</summary>
    public bool isScreenRoot
    {
        get
        {
            Refresh();
            return wasScreenRoot;
        }
    }

    /// <summary>Makes a new UI object with a rectangle, under <paramref name="parent"/> or at the scene root.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var obj = parent == null ? new GameObject(name) : parent.gameObject.CreateChild(name);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>Makes a child UI object with a rectangle.</summary>
    public RectTransform CreateChild(string childName) => Create(childName, transform);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Stretches over the parent rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void FillParent(float inset = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        offsetMin = new Vector2(inset, inset);
        offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Gives the rectangle this size along one axis without touching its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect()?.rect.size ?? Vector2.Zero;
        var next = sizeDeltaValue;
        if (axis == RectAxis.Horizontal)
            next.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else
            next.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = next;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>The screen area the rectangle covers, in pixels (bounds of its corners when turned).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        return Bounds(corners);
    }

    /// <summary>
    /// The rectangle in the units of the topmost UI rectangle above it (the canvas), with the
    /// origin at that rectangle's bottom-left corner.
    /// </summary>
    public Rect GetCanvasRect()
    {
        var top = this;
        while (top.ParentRect() is { } up)
            top = up;
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var origin = top.rect.position;
        for (var i = 0; i < 4; i++)
        {
            var local = top.transform.InverseTransformPoint(corners[i]);
            corners[i] = new Vector3(local.X - origin.X, local.Y - origin.Y, 0f);
        }
        return Bounds(corners);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        Refresh();
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Whether a screen point lies on the rectangle (turns and mirrors included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenPointToLocal(screenPoint));

    protected override void Awake() => Refresh();

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Brings the layout of this rectangle and its ancestors up to date, and of everything under
    /// a rectangle whose size changed.
    /// </summary>
    internal void Refresh()
    {
        var parent = ParentRect();
        parent?.Refresh();
        if (RefreshSelf(parent))
            RefreshDescendants();
    }

    /// <summary>
    /// Brings this rectangle up to date; the caller has refreshed <paramref name="parent"/>.
    /// True when the rectangle's size or place inside the object changed.
    /// </summary>
    internal bool RefreshSelf(RectTransform? parent)
    {
        if (parent == null && gameObject.GetComponent<Canvas>() is { } canvas)
            return RefreshScreenRoot(canvas);
        AdoptExternalMove();
        var parentVersion = parent?.version ?? -1;
        if (!dirty && !wasScreenRoot && parent == seenParent && parentVersion == seenParentVersion)
            return false;
        var before = version;
        var parentArea = parent?.localRect ?? default;
        var spanMin = parentArea.position + anchorMinValue * parentArea.size;
        var spanMax = parentArea.position + anchorMaxValue * parentArea.size;
        var size = spanMax - spanMin + sizeDeltaValue;
        var place = spanMin + (spanMax - spanMin) * pivotValue + anchoredPositionValue;
        wasScreenRoot = false;
        SetRect(new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y));
        WriteLocalPosition(place);
        seenParent = parent;
        seenParentVersion = parentVersion;
        dirty = false;
        return version != before;
    }

    /// <summary>Lays out the rectangles under this one again (inactive ones too), stopping where nothing changed.</summary>
    internal void RefreshDescendants()
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (child != null && child.RefreshSelf(this))
                child.RefreshDescendants();
        }
    }

    /// <summary>
    /// The top of a canvas covers the screen: its pivot sits at the screen's centre and its scale
    /// is the canvas scale factor, so its world space is the screen in pixels.
    /// </summary>
    private bool RefreshScreenRoot(Canvas canvas)
    {
        var screen = UIScreen.size;
        var scale = canvas.ScaleFactorFor(screen);
        if (!dirty && wasScreenRoot && screen == seenScreen && scale == seenScale)
            return false;
        var before = version;
        wasScreenRoot = true;
        seenScreen = screen;
        seenScale = scale;
        seenParent = null;
        pivotValue = Half;
        var size = screen / scale;
        SetRect(new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y));
        var t = transform;
        t.position = new Vector3(screen.X / 2f, screen.Y / 2f, t.position.Z);
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        t.localScale = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), t.localScale.Z);
        hasWritten = false;
        dirty = false;
        return version != before;
    }

    private void SetRect(Rect next)
    {
        if (next == localRect && version != 0)
            return;
        localRect = next;
        version++;
    }

    private void WriteLocalPosition(Vector2 place)
    {
        var t = transform;
        var current = t.localPosition;
        if (current.X != place.X || current.Y != place.Y)
            t.localPosition = new Vector3(place, current.Z);
        writtenLocal = place;
        hasWritten = true;
    }

    /// <summary>
    /// Someone moved the transform itself (a tween, game code setting a position): the layout
    /// keeps that place by moving the anchored position by the same amount.
    /// </summary>
    private void AdoptExternalMove()
    {
        if (!hasWritten || IsDestroyed)
            return;
        var current = transform.localPosition;
        if (current.X == writtenLocal.X && current.Y == writtenLocal.Y)
            return;
        var moved = new Vector2(current.X, current.Y) - writtenLocal;
        anchoredPositionValue += moved;
        writtenLocal += moved;
    }

    private RectTransform? ParentRect()
    {
        var parentTransform = transform.parent;
        if (parentTransform != cachedParentTransform || cachedParentRect == null || cachedParentRect.IsDestroyed)
        {
            cachedParentTransform = parentTransform;
            cachedParentRect = parentTransform?.gameObject.GetComponent<RectTransform>();
        }
        return cachedParentRect;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException($"'{SafeName()}' got a non-finite layout value {value}");
        if (field == value)
            return;
        field = value;
        dirty = true;
        if (!IsDestroyed)
            Refresh();
    }

    private string SafeName()
    {
        try
        {
            return name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }

    private static Rect Bounds(ReadOnlySpan<Vector3> corners)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            xMin = MathF.Min(xMin, c.X);
            yMin = MathF.Min(yMin, c.Y);
            xMax = MathF.Max(xMax, c.X);
            yMax = MathF.Max(yMax, c.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
