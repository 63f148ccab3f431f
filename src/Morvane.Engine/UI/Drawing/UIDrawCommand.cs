namespace Morvane.Engine;

/// <summary>
/// One thing for the host to draw, in screen pixels with the origin at the bottom-left and y
/// upward (<see cref="UIDrawList.TopDown"/> turns a rectangle into top-left, y-down pixels).
/// Draw the commands in list order; later ones cover earlier ones.
/// <list type="bullet">
/// <item><see cref="rect"/> is the area before turning; turn it by <see cref="rotation"/> degrees
/// counter-clockwise about <see cref="pivot"/>. <see cref="flipX"/>/<see cref="flipY"/> mirror the
/// picture inside the area (a mirrored layout).</item>
/// <item><see cref="color"/> multiplies the picture; its alpha already holds the groups' opacity.</item>
/// <item><see cref="sprite"/> null means a plain colour. <see cref="uv"/> is the part of the sprite's
/// region to show, as fractions with (0, 0) at the region's bottom-left.</item>
/// <item>Sliced: <see cref="border"/> is the drawn size of the left, bottom, right and top edges in
/// pixels; <see cref="spriteBorder"/> the same edges inside the sprite, in sprite pixels.</item>
/// <item>Radial: a pie starting at <see cref="fillOrigin"/> (0 bottom, 1 right, 2 top, 3 left),
/// sweeping <see cref="fillAmount"/> of a turn, clockwise when <see cref="fillClockwise"/>.</item>
/// <item>Text: <see cref="text"/> drawn at <see cref="fontSize"/> pixels in <see cref="rect"/>, whose
/// height is the line height and whose width is the measured width.</item>
/// <item>When <see cref="clipped"/>, nothing outside <see cref="clip"/> may show (a scissor rectangle).</item>
/// </list>
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Rect rect;
    public Vector2 pivot;
    public float rotation;
    public bool flipX;
    public bool flipY;
    public Color color;
    public Sprite? sprite;
    public Rect uv;
    public Vector4 border;
    public Vector4 spriteBorder;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public string? text;
    public float fontSize;
    public bool clipped;
    public Rect clip;

    /// <summary>The graphic that made the command (for tools and tests).</summary>
    public Graphic? source;
}
