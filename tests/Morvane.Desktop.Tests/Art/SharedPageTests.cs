/*
 * Checks how several atlases are stacked into one texture page: where each member starts, that its
 * pixels arrive unchanged with clear space around them, and that a page too tall is refused with
 * null.
 */
namespace Morvane.Desktop.Tests.Art;

public class SharedPageTests
{
    /// <summary>
    /// All four channels get the same value, so one pixel read from the page tells which member it
    /// came from.
    /// </summary>
    private static AtlasPixels Filled(string name, int width, int height, byte value)
    {
        var atlas = new AtlasPixels(name, width, height);
        atlas.Pixels.AsSpan().Fill(value);
        return atlas;
    }

    [Fact]
    public void Members_stack_on_aligned_rows_after_a_gap_with_their_pixels_unchanged_and_a_white_block_last()
    {
        // 60 rows and the 4-row gap end exactly on row 64; from there 61 rows and the gap end on 129, so the next member starts on 192.
        var page = SharedPage.Compose([Filled("a", 100, 60, 10), Filled("b", 300, 61, 20), Filled("c", 50, 1, 30)])!;

        Assert.Equal((0, 64, 192), (page.TopOf("a"), page.TopOf("b"), page.TopOf("c")));
        // The third member's single row and the gap end on 197, and the next multiple of 64 is
        // 256.
        Assert.Equal(256, page.WhiteTop);
        Assert.Equal((300, 256 + SharedPage.WhiteSide), (page.Pixels.Width, page.Pixels.Height));
        // The samples sit on the edges: a member's last pixel, then the first one beyond its width
        // or height. The second member ends on row 64 + 61 - 1 = 124.
        Assert.Equal(new Vector4(10, 10, 10, 10) / 255f, page.Pixels.At(99, 59));
        Assert.Equal(Vector4.Zero, page.Pixels.At(100, 59));
        Assert.Equal(Vector4.Zero, page.Pixels.At(0, 63));
        Assert.Equal(new Vector4(20, 20, 20, 20) / 255f, page.Pixels.At(299, 124));
        Assert.Equal(Vector4.Zero, page.Pixels.At(0, 125));
        Assert.Equal(new Vector4(30, 30, 30, 30) / 255f, page.Pixels.At(49, 192));
        Assert.Equal(Vector4.One, page.Pixels.At(SharedPage.WhiteSide - 1, page.Pixels.Height - 1));
        Assert.Equal(Vector4.Zero, page.Pixels.At(SharedPage.WhiteSide, page.Pixels.Height - 1));
    }

    [Fact]
    public void Members_too_tall_for_one_texture_make_no_page()
    {
        // The second member starts on row 4032 both times and ends on 8232 here but on 8032 below;
        // the height limit lies between the two pages.
        Assert.Null(SharedPage.Compose([Filled("a", 8, 4000, 1), Filled("b", 8, 4200, 1)]));
        Assert.NotNull(SharedPage.Compose([Filled("a", 8, 4000, 1), Filled("b", 8, 4000, 1)]));
    }
}
