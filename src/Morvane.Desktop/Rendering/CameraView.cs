/*
 * Fixes a camera's pixel viewport and world rectangle once, in the constructor, so culling and
 * placement work from the same numbers.
 */
namespace Morvane.Desktop;

/// <summary>A camera as the drawing needs it: its part of the screen and its world mapping.</summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, int screenWidth, int screenHeight)
    {
        var rect = camera.rect;
        // Both edges are rounded and the width is their difference, so viewports sharing an edge
        // meet without a gap: on a 1281 pixel screen, halves split at 0.5 get widths 640 and 641.
        X = (int)MathF.Round(rect.x * screenWidth);
        Width = (int)MathF.Round(rect.xMax * screenWidth) - X;
        var bottom = (int)MathF.Round(rect.y * screenHeight);
        var top = (int)MathF.Round(rect.yMax * screenHeight);
        // The camera's rect counts up from the bottom, the screen down from the top.
        Y = screenHeight - top;
        Height = top - bottom;
        var centre = camera.transform.position;
        CentreX = centre.X;
        CentreY = centre.Y;
        // The orthographic size is half the view's height: 1080 pixels at size 5 give 108 pixels
        // per unit.
        PixelsPerUnit = Height / (2f * camera.orthographicSize);
        var halfWidth = PixelsPerUnit > 0f ? Width * 0.5f / PixelsPerUnit : 0f;
        World = new Rect(CentreX - halfWidth, CentreY - camera.orthographicSize, 2f * halfWidth, 2f * camera.orthographicSize);
        Background = camera.backgroundColor;
        Clear = camera.clearFlags == CameraClearFlags.SolidColor;
    }

    /// <summary>Viewport in screen pixels, top-left origin.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float CentreX { get; }

    public float CentreY { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The world rectangle in view.</summary>
    public Rect World { get; }

    public Color Background { get; }

    public bool Clear { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public float ScreenX(float worldX) => X + Width * 0.5f + (worldX - CentreX) * PixelsPerUnit;

    public float ScreenY(float worldY) => Y + Height * 0.5f - (worldY - CentreY) * PixelsPerUnit;
}
