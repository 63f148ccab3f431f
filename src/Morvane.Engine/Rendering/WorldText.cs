namespace Morvane.Engine;

/// <summary>
/// A text label placed in the world (snake names), drawn centred on its transform. By default
/// its line is <see cref="fontSize"/> world units high and so grows and shrinks with the camera's
/// zoom. With a <see cref="screenSize"/> it keeps a steady size on screen instead, scaled with the
/// window, while <see cref="fontSize"/> (times the object's scale) becomes the most it may cover
/// in the world, so a label never outgrows what it names; <see cref="minScreenSize"/> keeps it
/// readable however far the camera is out.
/// </summary>
public sealed class WorldText : Renderer
{
    /// <summary>The screen height that <see cref="screenSize"/> and <see cref="maxScreenWidth"/> are given for.</summary>
    public const float ReferenceScreenHeight = 1080f;

    public string text { get; set; } = "";

    public Color color { get; set; } = Color.white;

    /// <summary>Height of a line in world units (with a <see cref="screenSize"/>, the most it may be).</summary>
    public float fontSize { get; set; } = 1f;

    /// <summary>Line height in pixels on a 1080-pixel-high screen, in proportion on others; 0 draws at the world size.</summary>
    public float screenSize { get; set; }

    /// <summary>The smallest line height in pixels, whatever the zoom and the window.</summary>
    public float minScreenSize { get; set; }

    /// <summary>The widest the label may be, in pixels on a 1080-pixel-high screen (a longer text is drawn smaller, down to <see cref="minScreenSize"/>); 0 sets no limit.</summary>
    public float maxScreenWidth { get; set; }

    /// <summary>
    /// The line height (y) and the width (x) of the label in pixels, when the world is seen at
    /// <paramref name="pixelsPerUnit"/> on a screen <paramref name="screenHeight"/> pixels high;
    /// widths come from <see cref="Text.measurer"/>, the host's font.
    /// </summary>
    public Vector2 ScreenExtent(float pixelsPerUnit, float screenHeight)
    {
        var worldLine = fontSize * MathF.Abs(transform.lossyScale.Y) * pixelsPerUnit;
        if (!(screenSize > 0f))
            return new Vector2(Measure(worldLine), worldLine);
        var windowScale = screenHeight / ReferenceScreenHeight;
        var height = MathF.Min(screenSize * windowScale, worldLine);
        var width = Measure(height);
        var widest = maxScreenWidth * windowScale;
        if (widest > 0f && width > widest)
        {
            height *= widest / width;
            width = widest;
        }
        if (height < minScreenSize && height > 0f)
        {
            width *= minScreenSize / height;
            height = minScreenSize;
        }
        else if (!(height > 0f))
        {
            height = minScreenSize;
            width = Measure(height);
        }
        return new Vector2(width, height);
    }

    private float Measure(float lineHeight) => lineHeight > 0f ? Text.measurer.MeasureWidth(text, lineHeight) : 0f;
}
