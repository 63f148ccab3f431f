namespace Morvane.Engine;

/// <summary>
/// Walks the root canvases in drawing order and lists their enabled graphics, parents before
/// children and siblings in order, with the groups' opacity, interactivity, pointer blocking and
/// clipping folded in. Inactive objects and disabled nested canvases hide their whole subtree.
/// The walk brings each rectangle's layout up to date on the way down.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> roots = new();
    private readonly List<Graphic> found = new();
    private readonly List<UIElement> elements = new();

    private readonly record struct Inherited(float alpha, bool blocks, bool interactable, bool clipped, Rect clip);

    /// <summary>The graphics in drawing order; the list is reused by the next walk.</summary>
    public List<UIElement> Walk()
    {
        elements.Clear();
        CanvasRegistry.GetRootsInDrawOrder(roots);
        foreach (var canvas in roots)
            Visit(canvas.transform, null, new Inherited(1f, true, true, false, default), isRoot: true);
        return elements;
    }

    private void Visit(Transform node, RectTransform? parentRect, Inherited inherited, bool isRoot)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy)
            return;
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (isRoot)
                rect.Refresh();
            else if (rect.RefreshSelf(parentRect))
                rect.RefreshDescendants();
        }
        if (!isRoot && obj.GetComponent<Canvas>() is { enabled: false })
            return;
        var state = Apply(obj, rect, inherited);
        found.Clear();
        obj.GetComponents(found);
        foreach (var graphic in found)
        {
            if (graphic.enabled)
                elements.Add(new UIElement(graphic, state.alpha, state.blocks, state.interactable, state.clipped, state.clip));
        }
        found.Clear();
        for (var i = 0; i < node.childCount; i++)
            Visit(node.GetChild(i), rect, state, isRoot: false);
    }

    private static Inherited Apply(GameObject obj, RectTransform? rect, Inherited state)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { enabled: true })
        {
            state = group.ignoreParentGroups
                ? state with { alpha = group.alpha, blocks = group.blocksRaycasts, interactable = group.interactable }
                : state with
                {
                    alpha = state.alpha * group.alpha,
                    blocks = state.blocks && group.blocksRaycasts,
                    interactable = state.interactable && group.interactable,
                };
        }
        if (rect != null && obj.GetComponent<RectMask2D>() is { enabled: true })
        {
            var area = rect.GetScreenRect();
            state = state with { clipped = true, clip = state.clipped ? UIRects.Intersect(state.clip, area) : area };
        }
        return state;
    }
}
