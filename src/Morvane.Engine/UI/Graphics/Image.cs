/*
 * Turns the image's settings into a single draw command per call, or none when a filled image is
 * at zero. AddDrawCommands starts from a quad over the whole rectangle, then adjusts its area, uv
 * or kind by image type, with Fitted, ApplyFill and DrawnBorder doing the geometry. The area stays
 * in the rectangle's own units, while sliced borders are multiplied by the transform's scale
 * before they are handed over.
 */
namespace Morvane.Engine;

/// <summary>
/// A sprite (or a plain colour without one) over the object's rectangle: stretched, nine-sliced
/// or filled. Sliced borders are in sprite pixels and draw at one canvas unit per pixel divided
/// by <see cref="pixelsPerUnitMultiplier"/>; they shrink together when the rectangle is too small.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmountValue = 1f;
    private float pixelsPerUnitMultiplierValue = 1f;
    private Vector4 borderValue;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The shown fraction of a filled image, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        // NaN is caught first because Math.Clamp would pass it through, and it would then slip
        // past both the zero and the full test when drawing.
        set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions, fitted inside the rectangle about the pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Sliced edges inside the sprite in pixels: left, bottom, right, top.</summary>
    public Vector4 border
    {
        get => borderValue;
        set
        {
            // NaN passes the four sign tests, but NaN or infinity on any side makes the sum
            // non-finite.
            if (value.X < 0 || value.Y < 0 || value.Z < 0 || value.W < 0 || !float.IsFinite(value.X + value.Y + value.Z + value.W))
                throw new ArgumentOutOfRangeException(nameof(value), value, "slice borders must be finite and not negative");
            borderValue = value;
        }
    }

    /// <summary>Larger values draw the sliced border smaller.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplierValue;
        set
        {
            // The negated comparison rejects NaN as well as zero, by which DrawnBorder would
            // otherwise divide.
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "must be positive and finite");
            pixelsPerUnitMultiplierValue = value;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null)
            return;
        var rt = rectTransform;
        // With both anchors at one point the size no longer stretches with the parent, so
        // sizeDelta alone sets it.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    internal override void AddDrawCommands(UIDrawList list, in UIElement element)
    {
        var rt = rectTransform;
        var area = rt.rect;
        var command = new UIDrawCommand
        {
            kind = UIDrawKind.Quad,
            color = DrawColor(),
            sprite = sprite,
            uv = new Rect(0f, 0f, 1f, 1f),
        };
        switch (type)
        {
            // Without a sprite or a border no case matches, and the image stays a plain quad over
            // the whole rectangle, ignoring preserveAspect.
            case ImageType.Sliced when sprite != null && borderValue != Vector4.Zero:
                command.kind = UIDrawKind.Sliced;
                command.spriteBorder = borderValue;
                command.border = DrawnBorder(area, rt.transform.lossyScale);
                break;
            case ImageType.Filled:
                if (fillAmountValue <= 0f)
                    return;
                // Fitted before filling, so the fraction is taken of the visible picture and not
                // of the empty space around it.
                area = Fitted(area, rt.pivot);
                ApplyFill(ref command, ref area);
                break;
            case ImageType.Simple:
                area = Fitted(area, rt.pivot);
                break;
        }
        list.Add(ref command, rt, area, element);
    }

    private void ApplyFill(ref UIDrawCommand command, ref Rect area)
    {
        var amount = fillAmountValue;
        // A full image keeps the plain quad, even for a radial fill.
        if (amount >= 1f)
            return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                // Area and uv are cut by the same share, so the sprite is uncovered, not squeezed.
                // With x 0, width 200, amount 0.25 and origin 1, the quad is 50 wide at x 150 and
                // its uv starts at 0.75.
                var width = area.width * amount;
                var fromRight = fillOrigin == 1;
                area = new Rect(fromRight ? area.xMax - width : area.x, area.y, width, area.height);
                command.uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical:
                var height = area.height * amount;
                var fromTop = fillOrigin == 1;
                area = new Rect(area.x, fromTop ? area.yMax - height : area.y, area.width, height);
                command.uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
                break;
            case FillMethod.Radial360:
                // A radial fill leaves area and uv whole and passes the amount on. An origin
                // outside 0..3 is clamped, so 7 becomes 3.
                command.kind = UIDrawKind.Radial;
                command.fillAmount = amount;
                command.fillOrigin = Math.Clamp(fillOrigin, 0, 3);
                command.fillClockwise = fillClockwise;
                break;
        }
    }

    private Rect Fitted(Rect area, Vector2 pivot)
    {
        // An empty rectangle returns early, which also keeps the ratio below from dividing by a
        // zero height.
        if (!preserveAspect || sprite == null || area.width <= 0f || area.height <= 0f)
            return area;
        // The cast avoids integer division: 300 by 200 pixels must give 1.5, not 1.
        var spriteAspect = (float)sprite.Width / sprite.Height;
        var width = area.width;
        var height = area.height;
        // The side that is too long is cut. A sprite of aspect 2 in a 300 by 100 area becomes 200
        // by 100.
        if (width / height > spriteAspect)
            width = height * spriteAspect;
        else
            height = width / spriteAspect;
        // The pivot shares out the spare space: with 100 units left over, pivot 0.5 puts 50 on
        // each side and pivot 0 puts it all on the right.
        var x = area.x + (area.width - width) * pivot.X;
        var y = area.y + (area.height - height) * pivot.Y;
        return new Rect(x, y, width, height);
    }

    private Vector4 DrawnBorder(Rect area, Vector3 scale)
    {
        var b = borderValue / pixelsPerUnitMultiplierValue;
        // Opposite borders shrink by one factor so they never overlap: 20 and 20 in a width of 30
        // give 0.75, so 15 each. The test against zero prevents a division by zero when both are
        // absent.
        var shrinkX = b.X + b.Z > area.width && b.X + b.Z > 0f ? area.width / (b.X + b.Z) : 1f;
        var shrinkY = b.Y + b.W > area.height && b.Y + b.W > 0f ? area.height / (b.Y + b.W) : 1f;
        // Scale comes after shrinking because the area is unscaled; the absolute value keeps
        // borders positive on a mirrored object.
        var sx = MathF.Abs(scale.X) * shrinkX;
        var sy = MathF.Abs(scale.Y) * shrinkY;
        return new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
    }
}
