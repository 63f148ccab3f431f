/*
 * Checks how canvas scaling, anchors, pivots and offsets turn into rectangles in canvas units and
 * in screen pixels. Both spaces have their origin at the bottom left with y pointing up, and a
 * canvas rectangle times the scale factor gives the screen one. The tests build rectangles under a
 * UIFixture canvas, read them back, and in some cases change the screen size, a transform or a
 * parent's scale in between to see that the results follow. AssertRect and AssertNear do the
 * comparisons that need a tolerance.
 */
namespace Morvane.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Wide enough for expected values written with two decimals, such as 573.33 for 573.333.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// The ratios are taken against 1920 by 1080; match 0 uses the width alone and match 1 the
    /// height alone. At 3840 by 1080 and match 0.5 a plain average would give 1.5, while averaging
    /// the logarithms gives the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421356f)] // geometric mean of 2 and 1
    [InlineData(960, 2160, 0.5f, 1f)] // half the width and twice the height cancel out
    [InlineData(960, 2160, 0f, 0.5f)]
    public void Scaler_blends_width_and_height_ratios_in_log_space(int width, int height, float match, float expected)
    {
        using var ui = new UIFixture(width, height);
        var canvas = ui.MakeCanvas(match: match);
        Assert.Equal(expected, canvas.scaleFactor, 1e-4f);
        // The canvas grows or shrinks against the scale so that it still fills the screen: 3840 by
        // 1080 at scale 2 is 1920 by 540 canvas units.
        Assert.Equal(new Vector2(width, height) / expected, canvas.rectTransform.rect.size);
    }

    /// <summary>
    /// Each name must have a case in Build. At 960 by 2160 and match 0 the scale is 0.5 and the
    /// canvas 1920 by 4320, so the inset is 4320 - 20 - 40 = 4260 units high and 2130 pixels on
    /// screen.
    /// </summary>
    public static TheoryData<string, int, int, float, Rect, Rect> Placements => new()
    {
        // name, screen, match, rectangle in canvas units, rectangle on screen in pixels
        { "centred", 1920, 1080, 0.5f, new Rect(860, 490, 200, 100), new Rect(860, 490, 200, 100) },
        { "centred", 1280, 720, 0.5f, new Rect(860, 490, 200, 100), new Rect(573.33f, 326.67f, 133.33f, 66.67f) },
        { "top right", 1920, 1080, 0.5f, new Rect(1600, 980, 300, 80), new Rect(1600, 980, 300, 80) },
        { "top right", 3840, 1080, 1f, new Rect(3520, 980, 300, 80), new Rect(3520, 980, 300, 80) },
        { "bottom bar", 1920, 1080, 0.5f, new Rect(20, 10, 1880, 120), new Rect(20, 10, 1880, 120) },
        { "bottom bar", 3840, 1080, 1f, new Rect(20, 10, 3800, 120), new Rect(20, 10, 3800, 120) },
        { "bottom bar", 1280, 720, 0.5f, new Rect(20, 10, 1880, 120), new Rect(13.33f, 6.67f, 1253.33f, 80) },
        { "inset", 1920, 1080, 0.5f, new Rect(10, 20, 1880, 1020), new Rect(10, 20, 1880, 1020) },
        { "inset", 960, 2160, 0f, new Rect(10, 20, 1880, 4260), new Rect(5, 10, 940, 2130) },
        { "left edge", 1920, 1080, 0.5f, new Rect(50, 470, 100, 200), new Rect(50, 470, 100, 200) },
        { "left edge", 960, 2160, 0f, new Rect(50, 2090, 100, 200), new Rect(25, 1045, 50, 100) },
        { "nested", 1920, 1080, 0.5f, new Rect(1450, 60, 400, 60), new Rect(1450, 60, 400, 60) },
        { "nested", 1280, 720, 0.5f, new Rect(1450, 60, 400, 60), new Rect(966.67f, 40, 266.67f, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_rectangles_on_any_screen(string placement, int width, int height, float match, Rect canvasRect, Rect screenRect)
    {
        using var ui = new UIFixture(width, height);
        var canvas = ui.MakeCanvas(match: match);
        var rect = Build(placement, canvas.transform);

        AssertRect(canvasRect, rect.GetCanvasRect());
        AssertRect(screenRect, rect.GetScreenRect());
    }

    private static RectTransform Build(string placement, Transform canvas)
    {
        var rect = RectTransform.Create(placement, canvas);
        switch (placement)
        {
            case "centred":
                // Only the size is set, so the default anchors and pivot apply and the middle
                // stays on the canvas centre: 960 - 100 = 860 and 540 - 50 = 490.
                rect.sizeDelta = new Vector2(200, 100);
                break;
            case "top right":
                rect.SetAnchors(Vector2.One, Vector2.One);
                // With the pivot in the same corner as the anchors, the position is the gap to
                // that corner: the left edge is 1920 - 20 - 300 = 1600 and the bottom 1080 - 20 -
                // 80 = 980.
                rect.pivot = Vector2.One;
                rect.sizeDelta = new Vector2(300, 80);
                rect.anchoredPosition = new Vector2(-20, -20);
                break;
            case "bottom bar":
                rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
                rect.pivot = new Vector2(0.5f, 0);
                // Along a stretched axis sizeDelta is added to the distance between the anchors:
                // 1920 - 40 = 1880 wide. Vertically the anchors coincide, so 120 is the height
                // itself.
                rect.sizeDelta = new Vector2(-40, 120);
                rect.anchoredPosition = new Vector2(0, 10);
                break;
            case "inset":
                rect.SetAnchors(Vector2.Zero, Vector2.One);
                rect.offsetMin = new Vector2(10, 20);
                // The upper offset is measured from the top right anchor, so negative values move
                // the edge inwards: the width is 1920 - 10 - 30 = 1880.
                rect.offsetMax = new Vector2(-30, -40);
                break;
            case "left edge":
                rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
                rect.pivot = new Vector2(0, 0.5f);
                rect.sizeDelta = new Vector2(100, 200);
                // The pivot sits 30 above mid-height, so the bottom edge is 540 + 30 - 100 = 470.
                rect.anchoredPosition = new Vector2(50, 30);
                break;
            case "nested":
                // A bottom-right panel 500×200 at (1400, 20) with a strip inset 50 on the sides, 100 from its top.
                var panel = rect;
                panel.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
                panel.pivot = new Vector2(1, 0);
                panel.sizeDelta = new Vector2(500, 200);
                panel.anchoredPosition = new Vector2(-20, 20);
                // From here rect is the strip, so the caller checks the child and not the panel.
                // Its top left corner is at (1400 + 50, 220 - 100), and with a height of 60 its
                // bottom is at 60.
                rect = panel.CreateChild("strip");
                rect.SetAnchors(new Vector2(0, 1), Vector2.One);
                rect.pivot = new Vector2(0, 1);
                rect.sizeDelta = new Vector2(-100, 60);
                rect.anchoredPosition = new Vector2(50, -100);
                break;
        }
        return rect;
    }

    [Fact]
    public void A_new_screen_size_lays_out_stretched_children_again()
    {
        using var ui = new UIFixture(1920, 1080);
        var canvas = ui.MakeCanvas(match: 1f);
        var bar = canvas.rectTransform.CreateChild("bar");
        bar.SetAnchors(new Vector2(0, 1), Vector2.One);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 100);
        var label = bar.CreateChild("label");
        label.FillParent(inset: 10);
        // Reading the width here makes sure a layout for the old screen exists, so one kept by
        // mistake after the resize would show up below.
        Assert.Equal(1900, label.rect.width, Tolerance);

        // The height is unchanged and match is 1, so the scale stays 1 and only the width grows:
        // 2520 less 10 on each side is 2500.
        UIScreen.SetSize(2520, 1080);

        Assert.Equal(2500, label.rect.width, Tolerance);
        AssertRect(new Rect(10, 990, 2500, 80), label.GetScreenRect());
    }

    [Fact]
    public void A_hidden_panel_is_laid_out_for_the_screen_it_is_shown_on()
    {
        using var ui = new UIFixture(1920, 1080);
        var canvas = ui.MakeCanvas(match: 1f);
        var panel = canvas.rectTransform.CreateChild("hud");
        panel.FillParent();
        var probe = panel.gameObject.AddComponent<PositionProbe>();
        var knob = panel.CreateChild("knob");
        knob.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        knob.pivot = new Vector2(1, 0);
        knob.anchoredPosition = new Vector2(-50, 50);
        probe.watched = knob.transform;
        panel.gameObject.SetActive(false);

        // The size changes and a frame passes while the panel is inactive, so it has to catch up
        // when it is shown.
        UIScreen.SetSize(3840, 1080);
        ui.Host.Step();
        panel.gameObject.SetActive(true);

        // No frame runs between the activation and this check. The knob belongs at 3840 - 50 =
        // 3790; a layout left from the old screen would give 1870.
        Assert.Equal(new Vector3(3790, 50, 0), probe.seen);
        knob.anchoredPosition = new Vector2(-150, 50);
        Assert.Equal(new Vector3(3690, 50, 0), knob.transform.position);
        UIScreen.SetSize(1920, 1080);
        Assert.Equal(new Vector3(1770, 50, 0), knob.position);
    }

    [Fact]
    public void Offsets_and_sizes_convert_both_ways()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var rect = canvas.rectTransform.CreateChild("r");
        // The anchors span x 480 to 1440 and the full height. The offsets then give a left edge of
        // 495 and a right edge of 1405, which is 910 wide, and the off-centre pivot must not
        // change that.
        rect.SetAnchors(new Vector2(0.25f, 0), new Vector2(0.75f, 1));
        rect.pivot = new Vector2(0.2f, 0.7f);
        rect.offsetMin = new Vector2(15, 25);
        rect.offsetMax = new Vector2(-35, -45);

        AssertNear(new Vector2(15, 25), rect.offsetMin);
        AssertNear(new Vector2(-35, -45), rect.offsetMax);
        AssertRect(new Rect(495, 25, 910, 1010), rect.GetCanvasRect());

        // Sizing one axis has to allow for the 960 units between the anchors and leave the height
        // alone.
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300, rect.rect.width, Tolerance);
        Assert.Equal(1010, rect.rect.height, Tolerance);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var knob = canvas.rectTransform.CreateChild("knob");
        knob.anchoredPosition = new Vector2(100, 50);
        // The value is discarded; the read asks for the layout at (100, 50) first, so the move
        // below has an earlier result to replace.
        _ = knob.rect;

        knob.transform.position = new Vector3(960 + 300, 540 - 20, 0);

        AssertNear(new Vector2(300, -20), knob.anchoredPosition);
        // The knob keeps its default size of 100 by 100 around its pivot: 1260 - 50 = 1210 and 520
        // - 50 = 470.
        AssertRect(new Rect(1210, 470, 100, 100), knob.GetScreenRect());
    }

    [Fact]
    public void A_mirrored_parent_mirrors_its_children_on_screen()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var hand = canvas.rectTransform.CreateChild("hand");
        hand.FillParent();
        var stick = hand.CreateChild("stick");
        stick.SetAnchors(Vector2.Zero, Vector2.Zero);
        stick.pivot = Vector2.Zero;
        stick.sizeDelta = new Vector2(200, 200);
        stick.anchoredPosition = new Vector2(100, 100);
        AssertRect(new Rect(100, 100, 200, 200), stick.GetScreenRect());

        // The flip is about the pivot of hand, the screen centre at x = 960, so the span 100 to
        // 300 becomes 1620 to 1820. The rectangle still reports a positive width, and the point at
        // x = 150 that was inside no longer is.
        hand.transform.localScale = new Vector3(-1, 1, 1);

        AssertRect(new Rect(1620, 100, 200, 200), stick.GetScreenRect());
        Assert.True(stick.ContainsScreenPoint(new Vector2(1700, 150)));
        Assert.False(stick.ContainsScreenPoint(new Vector2(150, 150)));
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares position and size one by one, and the message prints both rectangles whole.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < Tolerance && MathF.Abs(expected.y - actual.y) < Tolerance
            && MathF.Abs(expected.width - actual.width) < Tolerance && MathF.Abs(expected.height - actual.height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
