using static Morvane.Desktop.Shapes;

namespace Morvane.Desktop;

/// <summary>
/// Paints a theme's atlas pictures: the floor tile (a dark floor with a faint texture and a soft
/// grid in the theme's colours, seamless in both directions) and glowing round pellets.
/// </summary>
internal static class ThemePainter
{
    // The tile is eight world units across; every grid below repeats a whole number of times in it.
    private const float TileUnits = ThemeData.BACKGROUND_PIXELS / ThemeData.BACKGROUND_PIXELS_PER_UNIT;
    private const int HexColumns = 5;
    private const int HexRowPairs = 3;

    public static PixelCanvas Background(ThemeLook look, int seed)
    {
        var canvas = new PixelCanvas(ThemeData.BACKGROUND_PIXELS, ThemeData.BACKGROUND_PIXELS, ThemeData.BACKGROUND_PIXELS_PER_UNIT);
        var floor = Palette.Of(look.floorColor);
        var noise = new TileNoise(seed, 8);
        var whole = (Sdf)((_, _) => -1f);
        canvas.Fill(whole, (u, v) =>
        {
            var n = noise.At(Wrap(u) / TileUnits, Wrap(v) / TileUnits);
            return Palette.Lighter(Palette.Darker(floor, 0.035f * (1f - n)), 0.02f * n);
        });
        var grid = GridLines(look.grid);
        var line = Palette.Of(look.gridColor);
        canvas.Glow(grid, line, 0.2f, 0.32f, additive: 0.6f);
        canvas.Fill(grid, Palette.WithAlpha(Palette.Lighter(line, 0.06f), 0.9f));
        return canvas;
    }

    public static PixelCanvas Food(Color32 color, bool dropped)
    {
        var canvas = new PixelCanvas(ThemeData.FOOD_PIXELS, ThemeData.FOOD_PIXELS, ThemeData.FOOD_PIXELS / 2f);
        var tint = Palette.Of(color);
        var core = dropped ? 0.44f : 0.36f;
        canvas.Glow(Circle(0f, 0f, core * 0.9f), tint, 1f - core * 0.9f, dropped ? 0.8f : 0.62f, additive: 0.75f);
        if (dropped)
            canvas.Fill(Ring(0f, 0f, 0.7f, 0.06f), Palette.WithAlpha(Palette.Lighter(tint, 0.4f), 0.45f));
        var hot = Palette.Lighter(tint, dropped ? 0.8f : 0.6f);
        canvas.Fill(Circle(0f, 0f, core), (u, v) => Palette.Mix(hot, tint, MathF.Pow(Length(u, v) / core, 1.4f)));
        canvas.Fill(Circle(-core * 0.3f, core * 0.35f, core * 0.24f), Palette.WithAlpha(Palette.White, 0.75f), softness: 0.05f);
        return canvas;
    }

    /// <summary>The grid's lines as one shape: inside means on a line.</summary>
    private static Sdf GridLines(GridStyle style) => style switch
    {
        GridStyle.Dots => (u, v) =>
        {
            // Rows one unit apart, every other row shifted by half, eight rows per tile.
            var y = Wrap(v);
            var row = MathF.Round(y);
            var shift = ((int)row & 1) == 0 ? 0f : 0.5f;
            var x = Wrap(u) - shift;
            return Length(x - MathF.Round(x), y - row) - 0.075f;
        },
        GridStyle.Squares => (u, v) =>
        {
            var x = Wrap(u) / 2f;
            var y = Wrap(v) / 2f;
            return MathF.Min(MathF.Abs(x - MathF.Round(x)), MathF.Abs(y - MathF.Round(y))) * 2f - 0.035f;
        },
        GridStyle.Diamonds => (u, v) =>
        {
            var a = (Wrap(u) + Wrap(v)) / 2f;
            var b = (Wrap(u) - Wrap(v)) / 2f;
            var distance = MathF.Min(MathF.Abs(a - MathF.Round(a)), MathF.Abs(b - MathF.Round(b))) * 2f / MathF.Sqrt(2f);
            return distance - 0.03f;
        },
        _ => HexLines,
    };

    /// <summary>Edges of pointy-top hexagons, five across and six rows per tile.</summary>
    private static float HexLines(float u, float v)
    {
        const float width = TileUnits / HexColumns;
        const float rowHeight = TileUnits / (2 * HexRowPairs);
        var squash = HexSquash(width, rowHeight);
        var x = Wrap(u);
        var y = Wrap(v);
        var best = float.MaxValue;
        var bestX = 0f;
        var bestY = 0f;
        var baseRow = (int)MathF.Floor(y / rowHeight);
        for (var row = baseRow - 1; row <= baseRow + 2; row++)
        {
            var offset = (row & 1) == 0 ? 0f : width * 0.5f;
            var column = MathF.Round((x - offset) / width);
            for (var c = column - 1; c <= column + 1; c++)
            {
                var dx = x - (c * width + offset);
                var dy = (y - row * rowHeight) * squash;
                var d = dx * dx + dy * dy;
                if (d < best)
                {
                    best = d;
                    bestX = dx;
                    bestY = dy;
                }
            }
        }
        // Distance from the nearest centre in the hexagon's own metric, against the apothem.
        var hex = MathF.Max(MathF.Abs(bestX), MathF.Abs(bestX * 0.5f + bestY * 0.8660254f));
        hex = MathF.Max(hex, MathF.Abs(bestX * 0.5f - bestY * 0.8660254f));
        return MathF.Abs(width * 0.5f - hex) - 0.035f;
    }

    /// <summary>Vertical stretch that turns the tile's rows into regular hexagon rows.</summary>
    private static float HexSquash(float width, float rowHeight) => width * 0.8660254f / rowHeight;

    private static float Wrap(float units)
    {
        var shifted = (units + TileUnits * 0.5f) % TileUnits;
        return shifted < 0f ? shifted + TileUnits : shifted;
    }
}
