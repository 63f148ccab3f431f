namespace Morvane;

/// <summary>
/// Fits the minimap camera's viewport to a frame of the HUD, so the map sits in its corner at any
/// window size; the camera draws only while the frame is shown.
/// </summary>
public sealed class MiniMapView : Behaviour
{
    /// <summary>Marker size in world units, so a snake shows as a few pixels on the map.</summary>
    public const float MARKER_SIZE = 2.4f;

    public Camera? miniMapCamera;
    public RectTransform view = null!;

    /// <summary>The markers' picture (null draws nothing: a headless run has no pictures).</summary>
    public Sprite? marker;

    private Action? fit;
    private EventRegistration<Action>? screenWatch;

    protected override void OnEnable()
    {
        if (miniMapCamera == null)
            return;
        DressMarkers();
        FitViewport();
        // The frame moves only when the window changes size.
        screenWatch = UIScreen.sizeChanged.AddListener(fit ??= FitViewport, screenWatch);
        miniMapCamera.enabled = true;
    }

    protected override void OnDisable()
    {
        if (screenWatch != null)
            UIScreen.sizeChanged.Remove(screenWatch);
        if (miniMapCamera != null && !miniMapCamera.IsDestroyed)
            miniMapCamera.enabled = false;
    }

    // Snakes are built from the arena's templates without a picture on their map marker.
    private void DressMarkers()
    {
        var match = GamePlayManager.Instance;
        if (marker == null || match == null)
            return;
        foreach (var snake in match.listSnake)
        {
            var dot = snake.miniMap;
            if (dot == null || dot.sprite == marker)
                continue;
            dot.sprite = marker;
            var size = MARKER_SIZE / marker.WorldSize.X;
            dot.transform.localScale = new Vector3(size, size, 1);
        }
    }

    private void FitViewport()
    {
        if (miniMapCamera == null)
            return;
        var area = view.GetScreenRect();
        var screen = UIScreen.size;
        miniMapCamera.rect = new Rect(area.x / screen.X, area.y / screen.Y, area.width / screen.X, area.height / screen.Y);
    }
}
