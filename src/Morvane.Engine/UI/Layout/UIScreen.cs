namespace Morvane.Engine;

/// <summary>
/// The screen the canvases fit, in pixels. It follows <see cref="Device"/> (the window) until a
/// host or a test sets a size. The UI system watches it: the first frame that sees a new size lays
/// every enabled canvas out again and then raises <see cref="sizeChanged"/>.
/// </summary>
public static class UIScreen
{
    private static Vector2? fixedSize;
    private static Vector2 laidOutSize;

    static UIScreen()
    {
        EngineReset.Register(() =>
        {
            fixedSize = null;
            laidOutSize = default;
            sizeChanged.RemoveAllListeners();
        });
    }

    /// <summary>
    /// Raised in the input phase of the first frame, and of every frame that sees a new screen
    /// size, after the canvases were laid out for it: the place for placements that anchors
    /// cannot express (a control's rest place, a camera viewport). Listeners come and go with
    /// their component's enabling.
    /// </summary>
    public static EngineEvent sizeChanged { get; } = new();

    public static float width => size.X;

    public static float height => size.Y;

    public static Vector2 size => fixedSize ?? new Vector2(Device.screenWidth, Device.screenHeight);

    public static void SetSize(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0) || !(screenHeight > 0) || !float.IsFinite(screenWidth) || !float.IsFinite(screenHeight))
            throw new ArgumentOutOfRangeException(nameof(screenWidth), $"screen size must be positive and finite (is {screenWidth}x{screenHeight})");
        fixedSize = new Vector2(screenWidth, screenHeight);
    }

    /// <summary>Goes back to following the device's screen size.</summary>
    public static void FollowDevice() => fixedSize = null;

    /// <summary>When the screen's size differs from the one last laid out: lays out every canvas, then tells the listeners.</summary>
    internal static void LayOutIfResized()
    {
        var now = size;
        if (now == laidOutSize)
            return;
        laidOutSize = now;
        CanvasRegistry.LayOutAll();
        sizeChanged.Invoke();
    }

    /// <summary>
    /// A pointer position as <see cref="Input"/> reports it (origin top-left, y down) in the UI's
    /// screen space (origin bottom-left, y up), where canvases, rectangles and pointer events live.
    /// </summary>
    public static Vector2 FromInput(Vector2 inputPosition) => new(inputPosition.X, height - inputPosition.Y);

    /// <summary>The opposite of <see cref="FromInput"/>: a UI screen point as <see cref="Input"/> reports it (for scripted input).</summary>
    public static Vector2 ToInput(Vector2 screenPoint) => new(screenPoint.X, height - screenPoint.Y);
}
