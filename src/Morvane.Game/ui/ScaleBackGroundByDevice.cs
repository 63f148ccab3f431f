/*
 * Recomputes the size from scratch in Cover on enabling, in Start, at the end of the enabling
 * frame and on window resizes while enabled, so a later call makes up for one made before the
 * sprite was set or the canvas had its size.
 */
namespace Morvane;

/// <summary>
/// Sizes a full-screen picture to cover its canvas without distortion, cropped on one axis,
/// with a 0.1 % margin against seams; again whenever the window changes size.
/// </summary>
public sealed class ScaleBackGroundByDevice : Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public RectTransform? canvasScaler;
    public Image? image;

    private Action? cover;
    private EventRegistration<Action>? screenWatch;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        Cover();
        StartCoroutine(CoverAtEndOfFirstFrame());
        screenWatch = UIScreen.sizeChanged.AddListener(cover ??= Cover, screenWatch);
    }

    protected override void OnDisable()
    {
        if (screenWatch != null)
            UIScreen.sizeChanged.Remove(screenWatch);
    }

    protected override void Start() => Cover();

    public void Cover()
    {
        var picture = image?.sprite;
        var own = GetComponent<RectTransform>();
        if (picture == null || own == null || canvasScaler == null)
            return;
        var scale = transform.localScale;
        var p = picture.Width * scale.X / (picture.Height * scale.Y);
        var canvas = canvasScaler.rect;
        var c = canvas.width / canvas.height;
        // When c < p the canvas is narrower than the picture, so the height is matched and the
        // width overflows; otherwise the width is matched. A 1000 by 2000 canvas (c = 0.5) with a
        // square picture (p = 1) gives 2002 by 2002.
        own.sizeDelta = c < p
            ? new Vector2(p * canvas.height * 1.001f, canvas.height * 1.001f)
            : new Vector2(canvas.width * 1.001f, canvas.width / p * 1.001f);
    }

    private System.Collections.IEnumerator CoverAtEndOfFirstFrame()
    {
        yield return EndOfFrame;
        Cover();
    }
}
