namespace Morvane.Engine;

/// <summary>
/// A vertical list of many items over a <see cref="ScrollRect"/> that keeps row objects only for
/// the items in view plus <see cref="extraRows"/> on each side. As the list scrolls, rows that
/// leave the window are handed the items that enter it and refilled through
/// <see cref="onFillItem"/>. Item heights come from <see cref="onHeightItem"/> (or
/// <see cref="rowHeight"/> for all). Rows are made from <see cref="rowTemplate"/> (or by
/// <see cref="createRow"/>) and stretch across the content's width.
/// </summary>
public sealed class RecyclingListView : Behaviour
{
    private readonly List<RecyclingRow> rows = new();
    private float[] tops = Array.Empty<float>();
    private float[] heights = Array.Empty<float>();
    private int boundFirst = -1;
    private int boundLast = -2;
    private int extraRowsValue = 1;
    private ScrollRect? scroll;
    private ScrollRect? hooked;
    private Action<Vector2>? onScrolled;

    public ScrollRect? scrollRect
    {
        get => scroll ??= gameObject.GetComponent<ScrollRect>();
        set => scroll = value;
    }

    /// <summary>A template (see <see cref="GameObject.Template"/>) for the rows.</summary>
    public GameObject? rowTemplate { get; set; }

    /// <summary>Makes a row under the given content instead of instantiating the template (a pool, say).</summary>
    public Func<Transform, GameObject>? createRow { get; set; }

    /// <summary>Height of every item when <see cref="onHeightItem"/> is not set.</summary>
    public float rowHeight { get; set; } = 100f;

    public Func<int, float>? onHeightItem { get; set; }

    /// <summary>Fills a row object with the item of the given index.</summary>
    public Action<int, GameObject>? onFillItem { get; set; }

    public float spacing { get; set; }

    public float paddingTop { get; set; }

    public float paddingBottom { get; set; }

    /// <summary>Rows kept alive beyond each end of the view, so a fast scroll shows no gap.</summary>
    public int extraRows
    {
        get => extraRowsValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            extraRowsValue = value;
        }
    }

    public int itemCount { get; private set; }

    /// <summary>Row objects made so far (in use or spare).</summary>
    public int createdRowCount => rows.Count;

    /// <summary>The first and last items that have a row now; first &gt; last when none.</summary>
    public (int first, int last) boundRange => (boundFirst, boundLast);

    /// <summary>Shows <paramref name="count"/> items from the top, refilling every row.</summary>
    public void Init(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var list = RequireScroll();
        Hook();
        itemCount = count;
        MeasureItems();
        var content = list.content!;
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, TotalHeight());
        content.anchoredPosition = Vector2.Zero;
        list.horizontal = false;
        list.StopMovement();
        ReleaseAll();
        UpdateRows(force: true);
    }

    /// <summary>Refills the rows in view (the items' data changed, not their number).</summary>
    public void Refresh() => UpdateRows(force: true);

    /// <summary>Scrolls so the item's top meets the view's top (as far as the list allows).</summary>
    public void ScrollToIndex(int index)
    {
        var list = RequireScroll();
        if (itemCount == 0)
            return;
        index = Math.Clamp(index, 0, itemCount - 1);
        var viewHeight = list.viewRect.rect.height;
        var hidden = TotalHeight() - viewHeight;
        list.StopMovement();
        list.verticalNormalizedPosition = hidden <= 0f ? 1f : 1f - Math.Clamp(tops[index] / hidden, 0f, 1f);
        UpdateRows(force: false);
    }

    /// <summary>The row object showing the item, or null when it has none.</summary>
    public GameObject? GetRow(int index)
    {
        foreach (var row in rows)
        {
            if (row.index == index)
                return row.obj;
        }
        return null;
    }

    protected override void OnEnable() => Hook();

    protected override void OnDisable() => Unhook();

    // Rows follow the scroll view as soon as it moves, and at the end of every frame (a resized view).
    protected override void LateUpdate() => FollowScroll();

    private void FollowScroll()
    {
        if (scrollRect?.content != null && itemCount > 0)
            UpdateRows(force: false);
    }

    private void Hook()
    {
        var target = scrollRect;
        if (target == hooked)
            return;
        Unhook();
        onScrolled ??= _ => FollowScroll();
        target?.onValueChanged.AddListener(onScrolled);
        hooked = target;
    }

    private void Unhook()
    {
        if (hooked != null && onScrolled != null)
            hooked.onValueChanged.RemoveListener(onScrolled);
        hooked = null;
    }

    private ScrollRect RequireScroll()
    {
        var list = scrollRect ?? throw new InvalidOperationException($"The list '{name}' needs a scroll view");
        if (list.content == null)
            throw new InvalidOperationException($"The scroll view of the list '{name}' has no content");
        return list;
    }

    private void MeasureItems()
    {
        if (tops.Length < itemCount)
        {
            tops = new float[itemCount];
            heights = new float[itemCount];
        }
        var y = paddingTop;
        for (var i = 0; i < itemCount; i++)
        {
            var h = onHeightItem?.Invoke(i) ?? rowHeight;
            if (!(h >= 0) || !float.IsFinite(h))
                throw new InvalidOperationException($"The list '{name}' got the height {h} for item {i}");
            tops[i] = y;
            heights[i] = h;
            y += h + spacing;
        }
    }

    private float TotalHeight() =>
        itemCount == 0 ? paddingTop + paddingBottom : tops[itemCount - 1] + heights[itemCount - 1] + paddingBottom;

    private void UpdateRows(bool force)
    {
        VisibleRange(out var first, out var last);
        if (!force && first == boundFirst && last == boundLast)
            return;
        foreach (var row in rows)
        {
            if (row.index < 0)
                continue;
            if (row.index < first || row.index > last)
                row.index = -1;
            else if (force)
                Bind(row, row.index);
        }
        for (var i = first; i <= last; i++)
        {
            if (GetRow(i) == null)
                Bind(TakeRow(), i);
        }
        // Spares go out of sight only now, so a row handed straight to another item never blinks off.
        foreach (var row in rows)
        {
            if (row.index < 0 && row.obj.activeSelf)
                row.obj.SetActive(false);
        }
        boundFirst = first;
        boundLast = last;
    }

    /// <summary>The items that overlap the view, widened by the extra rows.</summary>
    private void VisibleRange(out int first, out int last)
    {
        first = 0;
        last = -1;
        var list = scrollRect;
        if (list?.content == null || itemCount == 0)
            return;
        var content = list.content;
        var contentTop = content.rect.yMax;
        Span<Vector3> corners = stackalloc Vector3[4];
        list.viewRect.GetWorldCorners(corners);
        var viewTop = content.transform.InverseTransformPoint(corners[1]).Y;
        var viewBottom = content.transform.InverseTransformPoint(corners[0]).Y;
        var fromTop = contentTop - MathF.Max(viewTop, viewBottom);
        var toBottom = contentTop - MathF.Min(viewTop, viewBottom);
        first = FirstEndingAfter(fromTop);
        last = LastStartingBefore(toBottom);
        if (first > last)
        {
            first = 0;
            last = -1;
            return;
        }
        first = Math.Max(0, first - extraRowsValue);
        last = Math.Min(itemCount - 1, last + extraRowsValue);
    }

    private int FirstEndingAfter(float distance)
    {
        int lo = 0, hi = itemCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (tops[mid] + heights[mid] > distance)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private int LastStartingBefore(float distance)
    {
        int lo = 0, hi = itemCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (tops[mid] < distance)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo - 1;
    }

    private RecyclingRow TakeRow()
    {
        foreach (var row in rows)
        {
            if (row.index < 0)
                return row;
        }
        var content = scrollRect!.content!;
        var obj = createRow?.Invoke(content.transform)
            ?? (rowTemplate != null ? Instantiate(rowTemplate, content.transform) : null)
            ?? throw new InvalidOperationException($"The list '{name}' has no row template");
        if (obj.transform.parent != content.transform)
            obj.transform.SetParent(content.transform, worldPositionStays: false);
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        var made = new RecyclingRow(obj, rect);
        rows.Add(made);
        return made;
    }

    private void Bind(RecyclingRow row, int index)
    {
        row.index = index;
        var rect = row.rect;
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, heights[index]);
        rect.anchoredPosition = new Vector2(0f, -tops[index]);
        if (!row.obj.activeSelf)
            row.obj.SetActive(true);
        try
        {
            onFillItem?.Invoke(index, row.obj);
        }
        catch (Exception e)
        {
            Debug.LogError($"Filling item {index} of the list '{name}' failed: {e}");
        }
    }

    private void ReleaseAll()
    {
        foreach (var row in rows)
            row.index = -1;
        boundFirst = -1;
        boundLast = -2;
    }
}
