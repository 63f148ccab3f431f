namespace Morvane.Engine;

/// <summary>
/// Repeats one picture over a rectangle centred on its transform (arena floors). Tiles start at
/// the rectangle's bottom-left corner; the last row and column are cut to fit. Drawn axis-aligned.
/// </summary>
public sealed class TiledSpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>The covered rectangle in local units (scaled by the transform).</summary>
    public Vector2 size { get; set; } = Vector2.One;
}
