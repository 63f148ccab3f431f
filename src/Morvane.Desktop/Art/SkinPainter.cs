/*
 * Draws the cells of a snake skin: a body segment in one of the look's colours, the head and the
 * tail. Body, Head and Tail each make their own canvas and layer it from back to front: halo,
 * outline, coloured inside, then marks and shading, with the eyes last on the head. The inner disk
 * or shape is both a fill and the clip that keeps marks off the outline. Apart from constants no
 * state is shared, so calls can come in any order.
 */
using static Morvane.Desktop.Shapes;

namespace Morvane.Desktop;

/// <summary>
/// Paints a skin's pictures from its look: round segments over a darker outline with the body
/// pattern, a head with eyes looking forward, and the tail. Every picture faces up (+v), the way
/// the snake's transforms point, so the eyes follow the heading as the head turns. A cell is two
/// units across; the segment's outline reaches <see cref="BodyRadius"/>, leaving room for its glow.
/// </summary>
internal static class SkinPainter
{
    /// <summary>
    /// The cell's edge is at 1, so a body leaves 0.2 around it for the glow and a head 0.12.
    /// </summary>
    public const float BodyRadius = 0.8f;
    public const float HeadRadius = 0.88f;
    public const float Outline = 0.12f;

    private const float EyeHeight = 0.3f;
    private const float EyeSpread = 0.36f;

    public static PixelCanvas NewCell() => new(SkinSprite.CELL_PIXELS, SkinSprite.CELL_PIXELS, SkinSprite.CELL_PIXELS / 2f);

    /// <summary>
    /// The picture number indexes bodyColors and has to be in its range; the seed matters just for
    /// the Speckles pattern.
    /// </summary>
    public static PixelCanvas Body(SkinLook look, int picture, int seed)
    {
        var canvas = NewCell();
        var baseColor = Palette.Of(look.bodyColors[picture]);
        var pattern = Palette.Of(look.patternColor);
        var inner = BodyRadius - Outline;
        // Painted first, so that the outline and the body go over the part of the glow inside the
        // disc.
        PaintHalo(canvas, look, Circle(0f, 0f, BodyRadius), Palette.Mix(baseColor, pattern, 0.5f));
        canvas.Fill(Circle(0f, 0f, BodyRadius), Palette.Of(look.outlineColor));
        var disk = Circle(0f, 0f, inner);
        // Gradient is done by the fill itself, from the pattern colour at the centre to the body
        // colour at the inner rim; PaintPattern has no case for it and adds nothing.
        if (look.pattern == BodyPattern.Gradient)
            canvas.Fill(disk, (u, v) => Palette.Mix(pattern, baseColor, Length(u, v) / inner));
        else
            canvas.Fill(disk, baseColor);
        // Marks go on before Shade so that they darken toward the rim together with the body.
        PaintPattern(canvas, look.pattern, pattern, disk, inner, seed);
        Shade(canvas, disk, inner);
        return canvas;
    }

    public static PixelCanvas Head(SkinLook look)
    {
        var canvas = NewCell();
        var head = Palette.Of(look.headColor);
        var inner = HeadRadius - Outline;
        PaintHalo(canvas, look, Circle(0f, 0f, HeadRadius), Palette.Mix(head, Palette.Of(look.patternColor), 0.5f));
        canvas.Fill(Circle(0f, 0f, HeadRadius), Palette.Of(look.outlineColor));
        var disk = Circle(0f, 0f, inner);
        canvas.Fill(disk, head);
        // Shading comes before the eyes, so they keep their own colours.
        Shade(canvas, disk, inner);
        PaintEyes(canvas, look);
        return canvas;
    }

    public static PixelCanvas Tail(SkinLook look)
    {
        var canvas = NewCell();
        // Without a tail colour the last body colour is used, so bodyColors must then have at
        // least one entry.
        var color = Palette.Of(look.tailColor ?? look.bodyColors[^1]);
        var outline = Palette.Of(look.outlineColor);
        // For Orb and Rattle this shape just places the halo. PaintOrb and PaintRattle repeat its
        // numbers, so both places have to change together.
        var shape = TailShape(look.tail);
        PaintHalo(canvas, look, shape, color);
        if (look.tail == TailStyle.Orb)
            PaintOrb(canvas, color, outline);
        else if (look.tail == TailStyle.Rattle)
            PaintRattle(canvas, color, outline);
        else
        {
            canvas.Fill(shape, outline);
            // The inset leaves an outline 0.12 wide. The result is the fill, the clip for the
            // marks and the depth for the shading, whose factor is 0.8 at this edge, 0.94 at a
            // depth of 0.15 and 1.08 from 0.3 on. In a union each part shrinks on its own, so
            // parts must overlap by enough to stay joined.
            var inner = Offset(shape, Outline);
            canvas.Fill(inner, color);
            PaintTailMarks(canvas, look.tail, color, outline, inner);
            // Darker toward the edge, so the tail reads as rounded like the segments.
            canvas.Multiply(inner, (u, v) => 0.8f + 0.28f * Palette.SmoothStep(0f, -0.3f, inner(u, v)));
        }
        return canvas;
    }

    private static void PaintHalo(PixelCanvas canvas, SkinLook look, Sdf shape, Vector4 color)
    {
        if (look.glow <= 0f)
            return;
        // The radius comes to 0.22, so around a body of 0.8 the light ends at 1.02, right by the
        // cell's edge.
        canvas.Glow(shape, Palette.Lighter(color, 0.3f), 1f - BodyRadius + 0.02f, look.glow, additive: 0.8f);
    }

    /// <summary>Rounds the disk: lighter in the middle, darker toward the rim, a sheen toward the front.</summary>
    private static void Shade(PixelCanvas canvas, Sdf disk, float radius)
    {
        // The cube keeps the middle nearly even and drops fast near the rim: 1.08 at the centre,
        // about 1.04 at half the radius and 0.74 at the edge.
        canvas.Multiply(disk, (u, v) =>
        {
            var r = Length(u, v) / radius;
            return 1.08f - 0.34f * r * r * r;
        });
        canvas.Fill(Ellipse(0f, radius * 0.38f, radius * 0.5f, radius * 0.26f), Palette.WithAlpha(Palette.White, 0.16f), disk, softness: 0.16f);
    }

    /// <summary>
    /// Marks are clipped to the disk, so their shapes may overrun it: the stripe is a box two units
    /// wide that ends up as one band across the body. A pattern without a case paints nothing.
    /// </summary>
    private static void PaintPattern(PixelCanvas canvas, BodyPattern pattern, Vector4 color, Sdf disk, float inner, int seed)
    {
        switch (pattern)
        {
            case BodyPattern.Stripes:
                canvas.Fill(RoundedBox(0f, 0f, 1f, inner * 0.3f, 0f), color, disk);
                break;
            case BodyPattern.Rings:
                canvas.Fill(Ring(0f, 0f, inner * 0.58f, inner * 0.2f), color, disk);
                break;
            case BodyPattern.Dots:
                canvas.Fill(Circle(0f, inner * 0.42f, inner * 0.19f), color, disk);
                canvas.Fill(Circle(-inner * 0.4f, -inner * 0.26f, inner * 0.19f), color, disk);
                canvas.Fill(Circle(inner * 0.4f, -inner * 0.26f, inner * 0.19f), color, disk);
                break;
            case BodyPattern.Scales:
                // The arcs from 190 to 350 degrees are the lower part of a ring, so the scales
                // look like cups open toward the front.
                foreach (var (u, v) in new[] { (-0.45f, 0.25f), (0f, 0.25f), (0.45f, 0.25f), (-0.22f, -0.2f), (0.22f, -0.2f), (0f, -0.62f) })
                    canvas.Fill(Arc(u * inner, v * inner, inner * 0.26f, inner * 0.11f, 190f, 350f), color, disk);
                break;
            case BodyPattern.Chevrons:
                var tip = inner * 0.38f;
                // Joining both legs in one shape paints the tip, where they overlap, once; with a
                // translucent pattern colour two fills would make it denser.
                canvas.Fill(Union(
                        Capsule(-inner * 0.62f, -inner * 0.3f, 0f, tip, inner * 0.24f),
                        Capsule(inner * 0.62f, -inner * 0.3f, 0f, tip, inner * 0.24f)),
                    color, disk);
                break;
            case BodyPattern.Diamonds:
                canvas.Fill(Polygon(0f, inner * 0.58f, inner * 0.42f, 0f, 0f, -inner * 0.58f, -inner * 0.42f, 0f), color, disk);
                break;
            case BodyPattern.Split:
                // The box spans u from -1 to 0, so the left half takes the pattern colour.
                canvas.Fill(RoundedBox(-0.5f, 0f, 0.5f, 1f, 0f), color, disk);
                break;
            case BodyPattern.Speckles:
                PaintSpeckles(canvas, color, disk, inner, seed);
                break;
        }
    }

    private static void PaintSpeckles(PixelCanvas canvas, Vector4 color, Sdf disk, float inner, int seed)
    {
        var random = new RandomStream(seed);
        for (var i = 0; i < 16; i++)
        {
            // The draws come from one stream in the order position, radius, alpha; adding or
            // moving one changes the specks after it.
            var at = random.insideUnitCircle * inner * 0.82f;
            var radius = random.Range(0.035f, 0.07f);
            canvas.Fill(Circle(at.X, at.Y, radius), Palette.WithAlpha(color, random.Range(0.7f, 1f)), disk);
        }
    }

    private static void PaintEyes(PixelCanvas canvas, SkinLook look)
    {
        var white = Palette.Of(look.eyeColor);
        var pupil = Palette.Of(look.pupilColor);
        var rim = Palette.Of(look.outlineColor);
        var lid = Palette.Darker(Palette.Of(look.headColor), 0.12f);
        switch (look.eyes)
        {
            case EyeStyle.Visor:
                PaintVisor(canvas, white, pupil, rim);
                return;
            case EyeStyle.Bright:
                foreach (var side in Sides)
                {
                    var u = side * 0.38f;
                    PaintEyeball(canvas, Circle(u, EyeHeight, 0.3f), white, rim);
                    canvas.Fill(Circle(u, EyeHeight + 0.09f, 0.16f), pupil);
                    // The shift toward the middle, 0.04, is mirrored between the eyes, while the
                    // 0.05 to the right is not, so both highlights lean the same way.
                    canvas.Fill(Circle(u + side * -0.04f + 0.05f, EyeHeight + 0.17f, 0.06f), Palette.White);
                }
                return;
            case EyeStyle.Fierce:
                foreach (var side in Sides)
                {
                    var u = side * EyeSpread;
                    var eye = Ellipse(u, EyeHeight, 0.24f, 0.16f);
                    PaintEyeball(canvas, eye, white, rim);
                    canvas.Fill(Circle(u, EyeHeight + 0.05f, 0.11f), pupil, eye);
                    // The brow drops from 0.3 above the eye's centre on the outside to 0.13 near
                    // the middle. It comes last so that it covers the eye's upper edge.
                    canvas.Fill(Capsule(side * 0.64f, EyeHeight + 0.3f, side * 0.14f, EyeHeight + 0.13f, 0.11f), rim);
                }
                return;
            // Slit, Sleepy and any style without its own case start from the same round eyeball.
            default:
                foreach (var side in Sides)
                    PaintRoundEye(canvas, look.eyes, side * EyeSpread, white, pupil, rim, lid);
                return;
        }
    }

    private static readonly float[] Sides = { -1f, 1f };

    private static void PaintRoundEye(PixelCanvas canvas, EyeStyle style, float u, Vector4 white, Vector4 pupil, Vector4 rim, Vector4 lid)
    {
        var eye = Circle(u, EyeHeight, 0.24f);
        PaintEyeball(canvas, eye, white, rim);
        if (style == EyeStyle.Slit)
        {
            canvas.Fill(Ellipse(u, EyeHeight + 0.03f, 0.055f, 0.18f), pupil, eye);
            return;
        }
        // A sleepy pupil is centred on the lid's line, 0.02 above the eye's centre, so the lid
        // leaves its lower half showing. Other round pupils sit further forward.
        var lookUp = style == EyeStyle.Sleepy ? 0.02f : 0.09f;
        canvas.Fill(Circle(u, EyeHeight + lookUp, 0.12f), pupil, eye);
        canvas.Fill(Circle(u + 0.05f, EyeHeight + lookUp + 0.06f, 0.04f), Palette.WithAlpha(Palette.White, 0.85f), eye);
        if (style != EyeStyle.Sleepy)
            return;
        // Half-closed: the upper lid covers the top of the eye, edged by a line.
        var lidShape = Intersect(Circle(u, EyeHeight, 0.26f), (_, v) => EyeHeight + 0.02f - v);
        // The lid's radius of 0.26 exceeds the eye's 0.24, so no white shows around it, yet stays
        // under the rim's 0.285, which remains visible.
        canvas.Fill(lidShape, lid);
        canvas.Fill(Capsule(u - 0.22f, EyeHeight + 0.02f, u + 0.22f, EyeHeight + 0.02f, 0.06f), rim);
    }

    private static void PaintEyeball(PixelCanvas canvas, Sdf eye, Vector4 white, Vector4 rim)
    {
        canvas.Fill(Offset(eye, -0.045f), rim);
        canvas.Fill(eye, white);
    }

    private static void PaintVisor(PixelCanvas canvas, Vector4 band, Vector4 glint, Vector4 rim)
    {
        var visor = RoundedBox(0f, EyeHeight, 0.6f, 0.15f, 0.15f);
        canvas.Glow(visor, band, 0.14f, 0.55f, additive: 0.9f);
        canvas.Fill(Offset(visor, -0.045f), rim);
        // The lightening is clamped to 0 at the lower edge, v = 0.15, and rises to 0.56 at the
        // upper edge, v = 0.45.
        canvas.Fill(visor, (u, v) => Palette.Lighter(band, Math.Clamp((v - EyeHeight) * 2.4f + 0.2f, 0f, 0.6f)));
        canvas.Fill(Capsule(0.16f, EyeHeight + 0.05f, 0.4f, EyeHeight + 0.05f, 0.07f), glint);
    }

    private static Sdf TailShape(TailStyle tail) => tail switch
    {
        TailStyle.Spike => Taper(0f, 0.3f, 0.52f, -0.9f, 0.02f),
        TailStyle.Fin => Union(Circle(0f, 0.38f, 0.46f),
            Polygon(0f, 0.3f, 0.82f, -0.62f, 0.42f, -0.86f, 0f, -0.66f, -0.42f, -0.86f, -0.82f, -0.62f)),
        TailStyle.Flame => Union(Circle(0f, 0.34f, 0.48f),
            Union(Ellipse(0f, -0.38f, 0.3f, 0.58f), Union(Ellipse(-0.36f, -0.2f, 0.2f, 0.46f), Ellipse(0.36f, -0.2f, 0.2f, 0.46f)))),
        TailStyle.Leaf => Union(Circle(0f, 0.4f, 0.36f), Intersect(Circle(-0.5f, -0.2f, 0.8f), Circle(0.5f, -0.2f, 0.8f))),
        TailStyle.Rattle => Union(Circle(0f, 0.32f, 0.48f), Union(Circle(0f, -0.24f, 0.38f), Circle(0f, -0.66f, 0.27f))),
        TailStyle.Orb => Circle(0f, 0f, 0.64f),
        // Taper, and the body picture's stand-in for None.
        _ => Taper(0f, 0.24f, 0.56f, -0.78f, 0.12f),
    };

    /// <summary>
    /// The marks are clipped to the inside, so they may run past it without touching the outline. A
    /// style without a case, such as Taper, stays plain.
    /// </summary>
    private static void PaintTailMarks(PixelCanvas canvas, TailStyle tail, Vector4 color, Vector4 outline, Sdf inner)
    {
        var mark = Palette.Mix(color, outline, 0.45f);
        switch (tail)
        {
            case TailStyle.Fin:
                foreach (var end in new[] { -0.62f, -0.22f, 0.22f, 0.62f })
                    canvas.Fill(Capsule(0f, 0.1f, end, -0.7f, 0.05f), mark, inner);
                break;
            case TailStyle.Flame:
                var core = Palette.Lighter(color, 0.55f);
                canvas.Fill(Union(Ellipse(0f, -0.25f, 0.15f, 0.4f), Circle(0f, 0.2f, 0.26f)), core, inner, softness: 0.06f);
                break;
            case TailStyle.Leaf:
                canvas.Fill(Capsule(0f, 0.3f, 0f, -0.84f, 0.06f), mark, inner);
                canvas.Fill(Capsule(0f, -0.15f, -0.3f, -0.4f, 0.045f), mark, inner);
                canvas.Fill(Capsule(0f, -0.15f, 0.3f, -0.4f, 0.045f), mark, inner);
                canvas.Fill(Capsule(0f, -0.45f, -0.2f, -0.65f, 0.04f), mark, inner);
                canvas.Fill(Capsule(0f, -0.45f, 0.2f, -0.65f, 0.04f), mark, inner);
                break;
            case TailStyle.Spike:
                canvas.Fill(Polygon(-0.12f, 0.05f, 0.12f, 0.05f, 0f, -0.6f), Palette.Lighter(color, 0.3f), inner, softness: 0.04f);
                break;
        }
    }

    private static void PaintRattle(PixelCanvas canvas, Vector4 color, Vector4 outline)
    {
        // The rear bead goes first, so that each larger bead nearer the front overlaps the one
        // behind it.
        foreach (var (v, radius) in new[] { (-0.66f, 0.27f), (-0.24f, 0.38f), (0.32f, 0.48f) })
        {
            var bead = Circle(0f, v, radius);
            canvas.Fill(bead, outline);
            var inner = Circle(0f, v, radius - Outline * 0.8f);
            // The clamp gives 0 below the bead's own centre, so just its front half is lightened.
            canvas.Fill(inner, (u, w) => Palette.Lighter(color, Math.Clamp((w - v) / radius, 0f, 1f) * 0.35f));
        }
    }

    private static void PaintOrb(PixelCanvas canvas, Vector4 color, Vector4 outline)
    {
        // This glow does not depend on the look's glow, so an orb shines even when PaintHalo
        // paints nothing. It ends at 0.6 + 0.36 = 0.96, inside the cell.
        canvas.Glow(Circle(0f, 0f, 0.6f), color, 0.36f, 0.7f, additive: 0.85f);
        canvas.Fill(Circle(0f, 0f, 0.64f), Palette.Mix(outline, color, 0.35f));
        // Measuring from (0.1, 0.14) instead of the centre moves the bright spot up and to the
        // right.
        canvas.Fill(Circle(0f, 0f, 0.54f), (u, v) => Palette.Mix(Palette.Lighter(color, 0.75f), color, Length(u - 0.1f, v - 0.14f) / 0.6f));
        canvas.Fill(Ellipse(-0.16f, 0.22f, 0.14f, 0.09f), Palette.WithAlpha(Palette.White, 0.8f), softness: 0.04f);
    }

    /// <summary>
    /// A positive inset such as Outline shrinks the shape; a negative one, such as the -0.045 of
    /// the eye rims, grows it.
    /// </summary>
    private static Sdf Offset(Sdf shape, float inset) => (u, v) => shape(u, v) + inset;
}
