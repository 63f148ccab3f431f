namespace Morvane.Desktop.Tests.Rendering;

public class UIGeometryTests
{
    private static readonly Sprite Panel = new("test.panel", "test", 100, 50, 96, 96, new Vector2(0.5f, 0.5f), 64f);

    private static UIDrawCommand SlicedCommand(Rect rect, Vector4 drawnBorder) => new()
    {
        kind = UIDrawKind.Sliced,
        rect = rect,
        sprite = Panel,
        border = drawnBorder,
        spriteBorder = new Vector4(32f, 32f, 32f, 32f),
    };

    [Fact]
    public void A_sliced_picture_keeps_its_corners_and_stretches_its_edges_and_middle()
    {
        var command = SlicedCommand(new Rect(0f, 0f, 200f, 100f), new Vector4(20f, 10f, 30f, 40f));
        var areas = new Rect[UIGeometry.MaxSlices];
        var sources = new Rect[UIGeometry.MaxSlices];

        var count = UIGeometry.Slices(in command, areas, sources);

        Assert.Equal(9, count);
        // Bottom-left corner: the sprite's bottom-left 32 pixels, which are its last rows in the atlas.
        Assert.Equal(new Rect(0f, 0f, 20f, 10f), areas[0]);
        Assert.Equal(new Rect(100f, 114f, 32f, 32f), sources[0]);
        // The middle stretches over what the borders leave.
        Assert.Equal(new Rect(20f, 10f, 150f, 50f), areas[4]);
        Assert.Equal(new Rect(132f, 82f, 32f, 32f), sources[4]);
        // Top-right corner: the sprite's first rows, last columns.
        Assert.Equal(new Rect(170f, 60f, 30f, 40f), areas[8]);
        Assert.Equal(new Rect(164f, 50f, 32f, 32f), sources[8]);
    }

    [Fact]
    public void A_mirrored_sliced_picture_shows_its_right_corners_on_the_left()
    {
        // Drawn borders 20 left and 30 right: mirrored, the right corner (30 wide) comes first.
        var command = SlicedCommand(new Rect(0f, 0f, 200f, 100f), new Vector4(20f, 10f, 30f, 40f));
        command.flipX = true;
        var areas = new Rect[UIGeometry.MaxSlices];
        var sources = new Rect[UIGeometry.MaxSlices];

        var count = UIGeometry.Slices(in command, areas, sources);

        Assert.Equal(9, count);
        Assert.Equal(new Rect(0f, 0f, 30f, 10f), areas[0]);
        Assert.Equal(new Rect(164f, 114f, 32f, 32f), sources[0]);
        Assert.Equal(new Rect(180f, 60f, 20f, 40f), areas[8]);
        Assert.Equal(new Rect(100f, 50f, 32f, 32f), sources[8]);
    }

    [Fact]
    public void Pieces_with_nothing_to_show_are_left_out()
    {
        // Borders that meet leave no middle column.
        var command = SlicedCommand(new Rect(0f, 0f, 40f, 100f), new Vector4(20f, 10f, 20f, 40f));

        var count = UIGeometry.Slices(in command, new Rect[UIGeometry.MaxSlices], new Rect[UIGeometry.MaxSlices]);

        Assert.Equal(6, count);
    }

    public static TheoryData<float, int, bool, Vector2[]> Fans => new()
    {
        // A quarter from the top, clockwise: top middle, the top-right corner, right middle.
        { 0.25f, 2, true, new[] { new Vector2(1f, 1f), new Vector2(1f, 2f), new Vector2(2f, 2f), new Vector2(2f, 1f) } },
        // Half from the bottom, counter-clockwise: through the right side to the top.
        { 0.5f, 0, false, new[] { new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(1f, 2f) } },
        // A sliver from the left, clockwise, passing no corner.
        { 0.125f, 3, true, new[] { new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, 2f) } },
        // A full turn from the right comes back round to its start.
        { 1f, 1, true, new[] { new Vector2(1f, 1f), new Vector2(2f, 1f), new Vector2(2f, 0f), new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(2f, 2f), new Vector2(2f, 1f) } },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_radial_fill_is_a_fan_from_the_centre_along_the_edge(float amount, int origin, bool clockwise, Vector2[] expected)
    {
        var points = new Vector2[UIGeometry.MaxRadialPoints];

        var count = UIGeometry.RadialFan(new Rect(0f, 0f, 2f, 2f), amount, origin, clockwise, points);

        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }
}
