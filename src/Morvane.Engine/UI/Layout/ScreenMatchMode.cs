namespace Morvane.Engine;

/// <summary>How a <see cref="CanvasScaler"/> fits the reference resolution to a screen of another aspect.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend the width and the height ratio by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// Fit the whole reference rectangle on the screen: the canvas grows on one axis and never
    /// shrinks below the reference on either, so a layout built for the reference never overlaps.
    /// </summary>
    Expand,

    /// <summary>Fill the screen with the reference rectangle: the canvas is cropped on one axis.</summary>
    Shrink,
}
