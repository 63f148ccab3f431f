/*
 * Drives a 400×600 scroll view by wheel, drag, flick and direct assignment, and checks where the
 * content comes to rest. Offsets are read as units scrolled down from the top, while the
 * normalised position runs the other way: 1 at the top and 0 at the bottom. With 2000-high content
 * the range is 2000 - 600 = 1400. Input takes effect only when a frame is stepped, which the
 * fixture's pointer methods do themselves.
 */
namespace Morvane.Engine.Tests.UI;

public class ScrollRectTests
{
    private const float Tolerance = 0.01f;
    private static readonly Vector2 Centre = UIFixture.Screen(0, 0);

    /// <summary>
    /// One notch is 50 units. Clamping applies after each notch value, not to the sum: -100 stops
    /// at 1400, and 2 then goes back 100 to 1300.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1 }, 0)] // away from the user at the top: already there
    [InlineData(new float[] { -3 }, 150)]
    [InlineData(new float[] { -3, 1 }, 100)]
    [InlineData(new float[] { -100 }, 1400)] // stops at the bottom end
    [InlineData(new float[] { -100, 2 }, 1300)]
    public void The_wheel_scrolls_by_the_sensitivity_within_the_ends(float[] notches, float scrolled)
    {
        using var ui = new UIFixture();
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 2000);

        foreach (var notch in notches)
        {
            ui.Host.Input.wheelDelta = notch;
            ui.Release(Centre);
        }

        Assert.Equal(scrolled, view.scrolled, Tolerance);
        Assert.Equal(1 - scrolled / 1400, view.scroll.verticalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_in_canvas_units()
    {
        // At 1280×720 a canvas unit is 2/3 of a pixel: 200 pixels are 300 units.
        using var ui = new UIFixture(1280, 720);
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 2000);
        // Without inertia the offset depends on the drag alone and can be checked exactly.
        view.scroll.inertia = false;
        var start = new Vector2(640, 360);

        ui.Press(start);
        ui.DragTo(start, start + new Vector2(0, 200), 5);
        Assert.Equal(300, view.scrolled, Tolerance);

        // 300 pixels down are 450 units, more than the 300 scrolled so far, so the drag runs into
        // the top.
        ui.DragTo(start + new Vector2(0, 200), start - new Vector2(0, 100), 5);
        Assert.Equal(0, view.scrolled, Tolerance); // clamped at the top, not pulled past it
        ui.Release(start - new Vector2(0, 100));
    }

    [Fact]
    public void A_flick_glides_on_slows_down_and_stops_inside_the_ends()
    {
        using var ui = new UIFixture();
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 2000);

        ui.Press(Centre);
        ui.DragTo(Centre, Centre + new Vector2(0, 150), 5);
        ui.Release(Centre + new Vector2(0, 150));
        var atRelease = view.scrolled;
        ui.Host.RunFrames(10);
        var soon = view.scrolled;
        ui.Host.RunSeconds(5);

        Assert.True(soon > atRelease, $"kept gliding ({atRelease} → {soon})");
        Assert.Equal(Vector2.Zero, view.scroll.velocity);
        // The lower bound is the offset seen during the glide, so content that springs back after
        // slowing down fails too.
        Assert.InRange(view.scrolled, soon, 1400);
    }

    [Theory]
    [InlineData(0.25f, 1050, 0.25f)]
    [InlineData(1.5f, 0, 1)]
    [InlineData(-1f, 1400, 0)]
    [InlineData(float.NaN, 1400, 0)]
    public void The_normalised_position_is_kept_within_0_and_1(float set, float scrolled, float get)
    {
        using var ui = new UIFixture();
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 2000);
        var reported = new List<Vector2>();
        view.scroll.onValueChanged.AddListener(reported.Add);

        view.scroll.verticalNormalizedPosition = set;

        Assert.Equal(scrolled, view.scrolled, Tolerance);
        Assert.Equal(get, view.scroll.verticalNormalizedPosition, 1e-4f);
        // The view starts at the top, so a value clamped to 1 moves nothing and may leave the list
        // of reports empty; indexing it would then throw.
        if (scrolled != 0)
            Assert.Equal(get, reported[^1].Y, 1e-4f);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        using var ui = new UIFixture();
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 300);

        ui.Press(Centre);
        ui.DragTo(Centre, Centre + new Vector2(0, 200), 4);
        ui.Release(Centre + new Vector2(0, 200));
        ui.Host.Input.wheelDelta = -5;
        ui.Release(Centre);
        // Spare frames give any leftover glide time to show.
        ui.Host.RunFrames(30);

        Assert.Equal(0, view.scrolled, Tolerance);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_inside_the_ends()
    {
        using var ui = new UIFixture();
        var view = new ScrollView(ui.MakeCanvas(), contentHeight: 2000);
        view.scroll.verticalNormalizedPosition = 0;
        Assert.Equal(1400, view.scrolled, Tolerance);

        // Only the size changes here; the next frame has to bring the offset from 1400 to the new
        // limit, 1000 - 600 = 400.
        view.content.sizeDelta = new Vector2(0, 1000);
        ui.Host.Step();

        Assert.Equal(400, view.scrolled, Tolerance);
    }
}
