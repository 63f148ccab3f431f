namespace Morvane.Desktop;

/// <summary>
/// One thing to draw, already in screen pixels of its camera: a quad from an atlas region, or a
/// text label. Kept as a struct in a reused array so building a frame allocates nothing.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Index of the atlas in the frame's <see cref="AtlasIndex"/>; unused for text.</summary>
    public int Atlas;

    /// <summary>Source region in atlas pixels (top-left origin); a negative size mirrors that axis.</summary>
    public float SourceX, SourceY, SourceWidth, SourceHeight;

    /// <summary>Screen position of the pivot (quads) or the centre (text), top-left origin.</summary>
    public float X, Y;

    /// <summary>Quad size in screen pixels; for text, the measured width and the line height.</summary>
    public float Width, Height;

    /// <summary>The pivot measured from the quad's top-left corner, in screen pixels.</summary>
    public float OriginX, OriginY;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;

    public Color Color;

    /// <summary>The renderer this came from (the label to read the text of).</summary>
    public Renderer Source;
}
