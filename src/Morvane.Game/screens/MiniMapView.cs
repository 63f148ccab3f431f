namespace Morvane;

/// <summary>
/// Fits the minimap camera's viewport to a frame of the HUD, so the map sits in its corner at any
/// window size; the camera draws only while the frame is shown.
/// </summary>
public sealed class MiniMapView : Behaviour
{
    public Camera? miniMapCamera;
    public RectTransform view = null!;

    protected override void OnEnable()
    {
        if (miniMapCamera == null)
            return;
        FitViewport();
        miniMapCamera.enabled = true;
    }

    protected override void OnDisable()
    {
        if (miniMapCamera != null && !miniMapCamera.IsDestroyed)
            miniMapCamera.enabled = false;
    }

    protected override void LateUpdate() => FitViewport();

    private void FitViewport()
    {
        if (miniMapCamera == null)
            return;
        var area = view.GetScreenRect();
        var screen = UIScreen.size;
        miniMapCamera.rect = new Rect(area.x / screen.X, area.y / screen.Y, area.width / screen.X, area.height / screen.Y);
    }
}
