namespace Morvane.Engine;

/// <summary>The enabled canvases of the running scene, and their drawing order.</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Enabled = new();

    static CanvasRegistry()
    {
        EngineReset.Register(Enabled.Clear);
    }

    public static void Add(Canvas canvas)
    {
        if (!Enabled.Contains(canvas))
            Enabled.Add(canvas);
    }

    public static void Remove(Canvas canvas) => Enabled.Remove(canvas);

    /// <summary>Brings the layout of every enabled root canvas up to date (hidden panels under them too).</summary>
    public static void LayOutAll()
    {
        foreach (var canvas in Enabled)
        {
            if (canvas.isRootCanvas)
                canvas.rectTransform.Refresh();
        }
    }

    /// <summary>Fills <paramref name="roots"/> with the root canvases, bottom first.</summary>
    public static void GetRootsInDrawOrder(List<Canvas> roots)
    {
        roots.Clear();
        foreach (var canvas in Enabled)
        {
            // Nested canvases are skipped because they count as part of their parent's tree.
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas)
                roots.Add(canvas);
        }
        // Insertion sort: few canvases, stable, and no comparer allocation.
        for (var i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            var j = i - 1;
            // Shifts only canvases that must draw later than item; orders 0, 5, 2 become 0, 2, 5.
            while (j >= 0 && DrawsAfter(roots[j], item))
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = item;
        }
    }

    /// <summary>
    /// Compares sorting order, then the scene position of the topmost object, then enrolment.
    /// Enabling a canvas again gives it a higher enrolment, so it moves above its ties.
    /// </summary>
    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder)
            return a.sortingOrder > b.sortingOrder;
        var rootA = a.transform.root.GetSiblingIndex();
        var rootB = b.transform.root.GetSiblingIndex();
        if (rootA != rootB)
            return rootA > rootB;
        return a.enrolment > b.enrolment;
    }
}
