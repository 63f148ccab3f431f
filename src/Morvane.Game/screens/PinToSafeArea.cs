namespace Morvane;

/// <summary>
/// Keeps rectangles stretched over a full-screen parent inside the device's safe area (away
/// from cut-outs and rounded corners); applied on the first frame and again after every change.
/// </summary>
public sealed class PinToSafeArea : Behaviour
{
    public Rect lastSafeArea;
    public RectTransform? parentRectTransform;
    public RectTransform[] rectTransforms = Array.Empty<RectTransform>();

    protected override void Start() => parentRectTransform = GetComponent<RectTransform>();

    protected override void Update()
    {
        var safe = Device.safeArea;
        if (safe != lastSafeArea)
            ApplySafeArea(safe);
    }

    private void ApplySafeArea(Rect safe)
    {
        if (parentRectTransform == null)
            return;
        var screen = UIScreen.size;
        var ratio = parentRectTransform.rect.width / screen.X;
        Debug.LogDebug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Safe xMin {0}, xMax {1}, yMin {2}, yMax {3}, screenwidth {4}, screenwidthHight {5}, scaleRatio {6}",
            safe.xMin, safe.xMax, safe.yMin, safe.yMax, screen.X, screen.Y, ratio));
        foreach (var rect in rectTransforms)
        {
            rect.offsetMin = new Vector2(safe.xMin * ratio, safe.yMin * ratio);
            rect.offsetMax = new Vector2(-(screen.X - safe.xMax) * ratio, -(screen.Y - safe.yMax) * ratio);
        }
        lastSafeArea = safe;
    }
}
