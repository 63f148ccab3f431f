/*
 * Checks the static SpriteCatalog, the sheet builder that assigns regions, and the game's own
 * pictures registered by FxSprites. The catalogue is shared state that a new HeadlessHost empties,
 * so each test opens a host before adding anything. Cell makes 16 x 16 sprites, which makes the x
 * offsets in the tests easy to read as overlapping or apart.
 */
namespace Morvane.Desktop.Tests.Rendering;

public class SpriteCatalogTests
{
    private static Sprite Cell(string name, int x, int y = 0, string atlas = "test") =>
        new(name, atlas, x, y, 16, 16, new Vector2(0.5f, 0.5f), 16f);

    [Fact]
    public void Pictures_are_found_by_name_and_adding_the_same_one_again_is_harmless()
    {
        using var host = new HeadlessHost();
        var coin = Cell("coin", 0);
        SpriteCatalog.Add(coin, SpriteBorder.Uniform(4));
        // A new object with the same name and region counts as the same picture: the count stays
        // 1, but the later border replaces the earlier one.
        SpriteCatalog.Add(Cell("coin", 0), SpriteBorder.Uniform(5));

        Assert.True(SpriteCatalog.TryGet("coin", out var found));
        Assert.Equal(coin.X, found.X);
        Assert.Equal(SpriteBorder.Uniform(5), SpriteCatalog.GetBorder("coin"));
        Assert.Equal(1, SpriteCatalog.Count);
    }

    [Fact]
    public void A_taken_name_or_an_overlapping_region_is_refused()
    {
        using var host = new HeadlessHost();
        SpriteCatalog.Add(Cell("coin", 0));

        // Three separate refusals: the name is taken by another region, x from 8 to 24 cuts into
        // the coin at 0 to 16, and borders of 10 + 10 do not fit a 16 pixel cell.
        Assert.Throws<InvalidOperationException>(() => SpriteCatalog.Add(Cell("coin", 32)));
        Assert.Throws<InvalidOperationException>(() => SpriteCatalog.Add(Cell("lock", 8)));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteCatalog.Add(Cell("wide", 64), new SpriteBorder(10, 0, 10, 0)));
        // Overlap matters only within one atlas, so the same pixels in another are accepted. The
        // atlas names come back sorted, not in the order they were added.
        SpriteCatalog.Add(Cell("elsewhere", 8, atlas: "other"));
        Assert.Equal(new[] { "other", "test" }, SpriteCatalog.Atlases());
    }

    [Fact]
    public void A_missing_name_is_logged_once_and_a_fresh_launch_empties_the_catalogue()
    {
        using (new HeadlessHost())
        {
            using var log = new LogCapture();
            SpriteCatalog.Add(Cell("coin", 0));

            Assert.Null(SpriteCatalog.Find("gem"));
            Assert.Null(SpriteCatalog.Find("gem"));
            Assert.Equal(1, log.Count(LogLevel.Error, "No picture named 'gem' in the sprite catalogue"));
        }
        // The second host stands for a new launch; the coin added under the first must be gone.
        using (new HeadlessHost())
            Assert.False(SpriteCatalog.TryGet("coin", out _));
    }

    /// <summary>
    /// The third cell would end beyond 100, so it opens a row below the tallest cell of the first,
    /// 30 high, plus the gap. The sheet's height has no gap after the last row.
    /// </summary>
    [Fact]
    public void A_sheet_fills_rows_left_to_right_with_gaps_and_starts_a_row_when_one_is_full()
    {
        using var host = new HeadlessHost();
        var sheet = new SpriteSheetBuilder("sheet", 100, 32f);

        var a = sheet.Add("a", 40, 20);
        var b = sheet.Add("b", 40, 30);
        var c = sheet.Add("c", 40, 10);

        Assert.Equal((0, 0), (a.X, a.Y));
        Assert.Equal((40 + SpriteSheetBuilder.Gap, 0), (b.X, b.Y));
        Assert.Equal((0, 30 + SpriteSheetBuilder.Gap), (c.X, c.Y));
        Assert.Equal(30 + SpriteSheetBuilder.Gap + 10, sheet.Height);
        Assert.Throws<ArgumentOutOfRangeException>(() => sheet.Add("too wide", 101, 8));
    }

    [Fact]
    public void The_game_pictures_lay_out_the_same_way_on_every_start_and_without_overlaps()
    {
        // Opens and closes its own host, so each call registers into an empty catalogue and the
        // two layouts are independent.
        List<Sprite> First()
        {
            using var host = new HeadlessHost();
            FxSprites.Register();
            var sprites = new List<Sprite>();
            SpriteCatalog.GetSprites(FxSprites.ATLAS, sprites);
            return sprites;
        }

        var first = First();
        var second = First();

        Assert.Equal(first.Select(s => s.ToString()), second.Select(s => s.ToString()));
        Assert.Contains(first, s => s.Name == FxSprites.PowerupIcon(Powerup.XFood));
        Assert.Equal(SpriteBorder.Uniform(32), SpriteCatalog.GetBorder(FxSprites.PANEL));
        Assert.All(first, s => Assert.True(FxPainter.CanPaint(s.Name), $"nothing paints {s.Name}"));
    }
}
