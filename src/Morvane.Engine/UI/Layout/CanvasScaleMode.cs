namespace Morvane.Engine;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: canvas units are pixels times <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The factor that fits the reference resolution to the screen, blending width and height.</summary>
    ScaleWithScreenSize,
}
