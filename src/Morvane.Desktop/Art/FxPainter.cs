/*
 * Maps each sprite name to a method that draws on a fresh canvas, which goes back to the caller to
 * be copied into the atlas. The painters describe shapes as signed distance functions, negative
 * inside, and lay them down from back to front, often a glow or a grown copy as outline first,
 * then the shape, then highlights. The order of calls within a painter therefore decides what
 * stays visible. Positions are (u, v) with v growing upwards; angles are degrees,
 * counter-clockwise from the right.
 */
using static Morvane.Desktop.Shapes;

namespace Morvane.Desktop;

/// <summary>
/// Paints the pictures of the icon, effect and frame atlas by name. Effects and frames are white
/// so the game tints them; icons carry their own colours. Each canvas frame spans -1..1 on the
/// picture's shorter side.
/// </summary>
internal static class FxPainter
{
    /// <summary>
    /// The entries are delegates, so no painter runs while the table is built; that is why Gold and
    /// GoldDark can be declared further down and still be set when a painter reads them. A picture
    /// without an entry makes Paint return null, and the caller draws a checker instead.
    /// </summary>
    private static readonly Dictionary<string, Action<PixelCanvas>> Painters = new(StringComparer.Ordinal)
    {
        [FxSprites.COIN] = Coin,
        [FxSprites.COIN_STACK] = CoinStack,
        [FxSprites.COIN_PILE] = CoinPile,
        [FxSprites.SPEED] = Speed,
        [FxSprites.MAGNET] = Magnet,
        [FxSprites.XFOOD] = DoubleFood,
        [FxSprites.ZOOM] = Zoom,
        [FxSprites.LOCK] = Lock,
        [FxSprites.BADGE] = Badge,
        [FxSprites.MAGNET_RING] = MagnetRing,
        [FxSprites.PROTECTION_RING] = ProtectionRing,
        [FxSprites.SPRINT_GLOW] = SprintGlow,
        [FxSprites.SUB_SCORE_PUFF] = Puff,
        [FxSprites.CROWN] = Crown,
        [FxSprites.DIRECTION_ARROW] = Arrow,
        [FxSprites.MINIMAP_MARKER] = Marker,
        [FxSprites.BORDER] = Border,
        [FxSprites.WHITE] = c => c.Fill((_, _) => -1f, Palette.White),
        [FxSprites.PANEL] = Panel,
        [FxSprites.BUTTON] = Button,
    };

    public static bool CanPaint(string name) => Painters.ContainsKey(name);

    /// <summary>The picture of <paramref name="sprite"/>, or null when no painter knows its name.</summary>
    public static PixelCanvas? Paint(Sprite sprite)
    {
        if (!Painters.TryGetValue(sprite.Name, out var painter))
            return null;
        // Half the shorter side is the number of pixels to one unit: a 96 by 64 sprite gets 32, so
        // v runs from -1 to 1 and u from -1.5 to 1.5.
        var canvas = new PixelCanvas(sprite.Width, sprite.Height, Math.Min(sprite.Width, sprite.Height) / 2f);
        painter(canvas);
        return canvas;
    }

    private static readonly Vector4 Gold = Palette.Rgb(1f, 0.78f, 0.24f);
    private static readonly Vector4 GoldDark = Palette.Rgb(0.62f, 0.38f, 0.02f);

    private static void Coin(PixelCanvas c) => CoinAt(c, 0f, 0f, 1f);

    // A medium reward: two coins, the back one up and to the left.
    private static void CoinStack(PixelCanvas c)
    {
        CoinAt(c, -0.3f, 0.26f, 0.68f);
        CoinAt(c, 0.22f, -0.2f, 0.74f);
    }

    // A large reward: a pile of five coins, three below and two on top.
    private static void CoinPile(PixelCanvas c)
    {
        CoinAt(c, -0.2f, 0.42f, 0.48f);
        CoinAt(c, 0.28f, 0.4f, 0.48f);
        CoinAt(c, -0.54f, -0.34f, 0.46f);
        CoinAt(c, 0.52f, -0.36f, 0.46f);
        CoinAt(c, 0f, -0.08f, 0.52f);
    }

    /// <summary>One coin centred on (<paramref name="x"/>, <paramref name="y"/>), <paramref name="size"/> times the full icon's.</summary>
    private static void CoinAt(PixelCanvas c, float x, float y, float size)
    {
        c.Fill(Circle(x, y, 0.92f * size), GoldDark);
        // Dividing by size shades every coin alike: the weight runs from 0.02 at the top of the
        // disc to 0.98 at its bottom, from light to plain gold.
        c.Fill(Circle(x, y, 0.8f * size), (u, v) => Palette.Mix(Palette.Lighter(Gold, 0.45f), Gold, 0.5f - (v - y) / size * 0.6f));
        c.Fill(Ring(x, y, 0.6f * size, 0.07f * size), Palette.Darker(Gold, 0.2f));
        // Eight corners as u, v pairs around the origin, tips at 0.42 and notches at 0.13, scaled
        // and moved in place by the loop. For the front coin of CoinStack the top tip lands at v =
        // -0.2 + 0.42 * 0.74 = 0.11.
        var star = new[] { 0f, 0.42f, 0.13f, 0.13f, 0.42f, 0f, 0.13f, -0.13f, 0f, -0.42f, -0.13f, -0.13f, -0.42f, 0f, -0.13f, 0.13f };
        for (var i = 0; i < star.Length; i += 2)
        {
            star[i] = x + star[i] * size;
            star[i + 1] = y + star[i + 1] * size;
        }
        c.Fill(Polygon(star), Palette.Lighter(Gold, 0.6f));
        c.Fill(Arc(x, y, 0.7f * size, 0.07f * size, 100f, 160f), Palette.WithAlpha(Palette.White, 0.7f));
    }

    private static void Speed(PixelCanvas c)
    {
        var bolt = Polygon(0.18f, 0.95f, -0.52f, -0.08f, -0.04f, -0.08f, -0.22f, -0.95f, 0.52f, 0.14f, 0.04f, 0.14f);
        c.Glow(bolt, Palette.Rgb(1f, 0.85f, 0.3f), 0.2f, 0.5f, additive: 0.7f);
        c.Fill(Offset(bolt, -0.07f), Palette.Rgb(0.85f, 0.4f, 0f));
        c.Fill(bolt, (u, v) => Palette.Mix(Palette.Rgb(1f, 0.97f, 0.6f), Palette.Rgb(1f, 0.74f, 0.1f), 0.5f - v * 0.5f));
    }

    private static void Magnet(PixelCanvas c)
    {
        var red = Palette.Rgb(0.92f, 0.22f, 0.3f);
        // Bend below, legs above. The legs stand at the arc's radius of 0.5 and extend 0.18 to
        // each side, half the arc's width of 0.36, so the parts join without a step; change those
        // numbers together.
        var horseshoe = Union(Arc(0f, -0.05f, 0.5f, 0.36f, 180f, 360f),
            Union(RoundedBox(-0.5f, 0.35f, 0.18f, 0.42f, 0.04f), RoundedBox(0.5f, 0.35f, 0.18f, 0.42f, 0.04f)));
        c.Fill(Offset(horseshoe, -0.07f), Palette.Darker(red, 0.55f));
        c.Fill(horseshoe, (u, v) => Palette.Lighter(red, Math.Clamp(0.25f - v * 0.2f, 0f, 0.3f)));
        var tips = Union(RoundedBox(-0.5f, 0.64f, 0.18f, 0.14f, 0.03f), RoundedBox(0.5f, 0.64f, 0.18f, 0.14f, 0.03f));
        c.Fill(tips, Palette.Rgb(0.86f, 0.9f, 0.96f));
        c.Fill(Capsule(-0.6f, 0.7f, -0.42f, 0.7f, 0.05f), Palette.WithAlpha(Palette.White, 0.8f));
    }

    private static void DoubleFood(PixelCanvas c)
    {
        Pellet(c, -0.22f, -0.12f, 0.42f, Palette.Rgb(0.42f, 1f, 0.56f));
        Pellet(c, 0.38f, 0.4f, 0.28f, Palette.Rgb(1f, 0.48f, 0.78f));
        var plus = Union(Capsule(0.42f, -0.58f, 0.82f, -0.58f, 0.14f), Capsule(0.62f, -0.78f, 0.62f, -0.38f, 0.14f));
        c.Fill(Offset(plus, -0.05f), Palette.Rgb(0.1f, 0.12f, 0.2f));
        c.Fill(plus, Palette.White);
    }

    private static void Pellet(PixelCanvas c, float u, float v, float radius, Vector4 color)
    {
        c.Glow(Circle(u, v, radius * 0.8f), color, radius * 0.7f, 0.7f, additive: 0.7f);
        // Distance from the centre over the radius is 0 in the middle and 1 at the rim, so the
        // pellet is palest at its centre; the radius must not be zero.
        c.Fill(Circle(u, v, radius), (x, y) => Palette.Mix(Palette.Lighter(color, 0.65f), color, Length(x - u, y - v) / radius));
        c.Fill(Circle(u - radius * 0.3f, v + radius * 0.35f, radius * 0.22f), Palette.WithAlpha(Palette.White, 0.8f));
    }

    private static void Zoom(PixelCanvas c)
    {
        var frame = Palette.Rgb(0.55f, 0.82f, 1f);
        var outline = Palette.Rgb(0.08f, 0.22f, 0.4f);
        // The handle comes before the ring because its upper end lies about 0.52 from the lens
        // centre, within the ring's band around 0.45, so the ring covers the joint.
        var handle = Capsule(0.25f, -0.25f, 0.72f, -0.72f, 0.24f);
        c.Fill(Offset(handle, -0.06f), outline);
        c.Fill(handle, Palette.Rgb(0.95f, 0.7f, 0.3f));
        c.Fill(Circle(-0.12f, 0.12f, 0.42f), Palette.WithAlpha(Palette.Rgb(0.75f, 0.92f, 1f), 0.45f));
        var ring = Ring(-0.12f, 0.12f, 0.45f, 0.17f);
        c.Fill(Offset(ring, -0.06f), outline);
        c.Fill(ring, frame);
        c.Fill(Arc(-0.12f, 0.12f, 0.28f, 0.07f, 105f, 165f), Palette.WithAlpha(Palette.White, 0.85f));
    }

    private static void Lock(PixelCanvas c)
    {
        var steel = Palette.Rgb(0.78f, 0.82f, 0.9f);
        var outline = Palette.Rgb(0.16f, 0.18f, 0.26f);
        // Shackle first, body over it: the legs run down to v = -0.05 and the body's top edge is
        // at -0.32 + 0.46 = 0.14, so their ends are hidden.
        var shackle = Union(Arc(0f, 0.22f, 0.36f, 0.16f, 0f, 180f),
            Union(Capsule(-0.36f, 0.22f, -0.36f, -0.05f, 0.16f), Capsule(0.36f, 0.22f, 0.36f, -0.05f, 0.16f)));
        c.Fill(Offset(shackle, -0.06f), outline);
        c.Fill(shackle, steel);
        var body = RoundedBox(0f, -0.32f, 0.62f, 0.46f, 0.16f);
        c.Fill(Offset(body, -0.06f), outline);
        c.Fill(body, (u, v) => Palette.Mix(Palette.Rgb(1f, 0.84f, 0.36f), Palette.Rgb(0.9f, 0.62f, 0.1f), 0.3f - (v + 0.32f) * 0.9f));
        c.Fill(Union(Circle(0f, -0.24f, 0.12f), Capsule(0f, -0.24f, 0f, -0.52f, 0.1f)), outline);
    }

    private static void Badge(PixelCanvas c)
    {
        c.Fill(Circle(0f, 0f, 0.92f), Palette.White);
        c.Fill(Circle(0f, 0f, 0.76f), (u, v) => Palette.Mix(Palette.Rgb(1f, 0.42f, 0.45f), Palette.Rgb(0.9f, 0.12f, 0.22f), 0.5f - v * 0.5f));
        c.Fill(Capsule(0f, 0.38f, 0f, -0.04f, 0.2f), Palette.White);
        c.Fill(Circle(0f, -0.36f, 0.11f), Palette.White);
    }

    private static void MagnetRing(PixelCanvas c)
    {
        var ring = Ring(0f, 0f, 0.88f, 0.03f);
        c.Fill(Circle(0f, 0f, 0.88f), Palette.WithAlpha(Palette.White, 0.05f));
        c.Glow(ring, Palette.White, 0.1f, 0.5f, additive: 0.8f);
        c.Fill(ring, Palette.WithAlpha(Palette.White, 0.9f));
        // Twelve dashes of 12 degrees, one every 30, leave gaps of 18. The last runs from 330 to
        // 342, so no arc crosses 360.
        for (var i = 0; i < 12; i++)
        {
            var angle = i * 30f;
            c.Fill(Arc(0f, 0f, 0.76f, 0.025f, angle, angle + 12f), Palette.WithAlpha(Palette.White, 0.45f));
        }
    }

    // A plain bright band with a soft glow on both sides and a faint veil inside: unlike the
    // magnet's dashed ring, it reads as a bubble around the head.
    private static void ProtectionRing(PixelCanvas c)
    {
        var band = Ring(0f, 0f, 0.8f, 0.06f);
        c.Fill(Circle(0f, 0f, 0.8f), Palette.WithAlpha(Palette.White, 0.08f));
        c.Glow(band, Palette.White, 0.16f, 0.6f, additive: 0.8f);
        c.Fill(band, Palette.WithAlpha(Palette.White, 0.95f));
        c.Fill(Ring(0f, 0f, 0.62f, 0.015f), Palette.WithAlpha(Palette.White, 0.35f));
    }

    /// <summary>
    /// The core is tiny so that nearly everything seen is glow; 0.05 plus the spread of 0.92 ends
    /// at 0.97, just short of the edge.
    /// </summary>
    private static void SprintGlow(PixelCanvas c) =>
        c.Glow(Circle(0f, 0f, 0.05f), Palette.White, 0.92f, 0.85f, additive: 0.9f);

    private static void Puff(PixelCanvas c)
    {
        foreach (var (u, v, r) in new[] { (0f, -0.05f, 0.42f), (-0.42f, -0.15f, 0.3f), (0.44f, -0.1f, 0.32f), (0.12f, 0.38f, 0.3f), (-0.26f, 0.3f, 0.24f) })
            c.Fill(Circle(u, v, r), Palette.WithAlpha(Palette.White, 0.55f), softness: 0.18f);
        c.Glow(Circle(0f, 0f, 0.4f), Palette.White, 0.45f, 0.25f, additive: 0.9f);
    }

    /// <summary>
    /// Needs a picture wider than high: the outer jewels reach 1.1 + 0.13 = 1.23 units to each
    /// side, which a square frame would cut off. The teeth start at v = -0.6, below the band's
    /// upper edge at -0.52, so the two overlap and show no seam.
    /// </summary>
    private static void Crown(PixelCanvas c)
    {
        // The frame is 1.5 units across by 1 tall; the pivot is the bottom edge, which sits above the head.
        var crown = Union(RoundedBox(0f, -0.72f, 1.05f, 0.2f, 0.06f),
            Polygon(-1.05f, -0.6f, -1.1f, 0.35f, -0.52f, -0.1f, 0f, 0.62f, 0.52f, -0.1f, 1.1f, 0.35f, 1.05f, -0.6f));
        c.Glow(crown, Gold, 0.18f, 0.45f, additive: 0.8f);
        c.Fill(Offset(crown, -0.07f), GoldDark);
        c.Fill(crown, (u, v) => Palette.Mix(Palette.Lighter(Gold, 0.5f), Gold, 0.45f - v * 0.5f));
        foreach (var (u, v) in new[] { (-1.1f, 0.42f), (0f, 0.72f), (1.1f, 0.42f) })
            c.Fill(Circle(u, v, 0.13f), Palette.Lighter(Gold, 0.7f));
        c.Fill(Circle(0f, -0.66f, 0.12f), Palette.Rgb(0.95f, 0.2f, 0.3f));
        c.Fill(Circle(-0.55f, -0.66f, 0.09f), Palette.Rgb(0.3f, 0.7f, 1f));
        c.Fill(Circle(0.55f, -0.66f, 0.09f), Palette.Rgb(0.3f, 0.7f, 1f));
    }

    private static void Arrow(PixelCanvas c)
    {
        var chevron = Polygon(0f, 0.82f, 0.78f, 0.02f, 0.5f, -0.26f, 0f, 0.24f, -0.5f, -0.26f, -0.78f, 0.02f);
        c.Glow(chevron, Palette.White, 0.16f, 0.4f, additive: 0.8f);
        c.Fill(chevron, Palette.WithAlpha(Palette.White, 0.92f));
    }

    private static void Marker(PixelCanvas c)
    {
        c.Fill(Circle(0f, 0f, 0.92f), Palette.Rgb(0f, 0f, 0f, 0.6f));
        c.Fill(Circle(0f, 0f, 0.68f), Palette.White);
    }

    private static void Border(PixelCanvas c)
    {
        // A half-length of 4 carries the bar to both sides of any sprite up to four times as wide
        // as it is high, so no end shows; 0.12 plus a glow of 0.88 just reaches the upper and
        // lower edges.
        var bar = RoundedBox(0f, 0f, 4f, 0.12f, 0f);
        c.Glow(bar, Palette.White, 0.88f, 0.75f, additive: 0.7f);
        c.Fill(bar, Palette.White);
    }

    private static void Panel(PixelCanvas c)
    {
        var shape = RoundedBox(0f, 0f, 0.97f, 0.97f, 0.5f);
        c.Fill(shape, Palette.Rgb(0.72f, 0.74f, 0.8f));
        // The positive inset shrinks the face by 0.05 and leaves that much of the darker base as
        // an edge all round.
        c.Fill(Offset(shape, 0.05f), (u, v) => Palette.Mix(Palette.White, Palette.Rgb(0.86f, 0.87f, 0.9f), 0.5f - v * 0.5f));
    }

    private static void Button(PixelCanvas c)
    {
        var lip = RoundedBox(0f, 0f, 0.97f, 0.97f, 0.62f);
        c.Fill(lip, Palette.Rgb(0.62f, 0.64f, 0.7f));
        // Face and lip share their top edge, 0.1 + 0.87 = 0.97, but the face stops at -0.77 and
        // the lip at -0.97, so 0.2 of the lip shows below as the button's thickness.
        var face = RoundedBox(0f, 0.1f, 0.97f, 0.87f, 0.6f);
        c.Fill(face, (u, v) => Palette.Mix(Palette.White, Palette.Rgb(0.86f, 0.88f, 0.92f), 0.5f - v * 0.5f));
        c.Fill(RoundedBox(0f, 0.62f, 0.7f, 0.16f, 0.16f), Palette.WithAlpha(Palette.White, 0.45f), face, softness: 0.08f);
    }

    /// <summary>
    /// Adding to a distance moves the edge: a negative inset grows the shape, a positive one
    /// shrinks it. A point 0.55 from the centre of a circle of radius 0.5 has distance 0.05; with
    /// -0.07 that becomes -0.02, so it now lies inside and the edge is at 0.57.
    /// </summary>
    private static Sdf Offset(Sdf shape, float inset) => (u, v) => shape(u, v) + inset;
}
