/*
 * Lays out small canvases with UIFixture, runs UIDrawList.Build and checks the resulting commands:
 * order, rectangles, sprite coordinates, borders, colours and text. Expected rectangles are in
 * screen pixels with y growing upwards from the bottom. The canvas is 1920 by 1080 units, so the
 * default screen has one pixel per unit and a 1280 by 720 screen two thirds of a pixel. Elements
 * are centred unless given an offset, which is where numbers such as 960 - 200 = 760 come from.
 */
namespace Morvane.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Twice as wide as it is high, which the aspect test relies on.
    /// </summary>
    private static readonly Sprite Picture = new("panel", "ui", 0, 0, 100, 50, new Vector2(0.5f, 0.5f), 100);

    [Fact]
    public void Commands_follow_canvas_order_then_hierarchy_with_group_opacity_folded_in()
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas("main");
        var overlay = ui.MakeCanvas("overlay", sortingOrder: 2);
        // The popup is made first but must come out last, so creation order can't produce the
        // expected result by accident.
        UIFixture.MakeImage(overlay.transform, "popup", Vector2.Zero, new Vector2(100, 100));
        UIFixture.MakeImage(main.transform, "back", Vector2.Zero, new Vector2(1920, 1080));
        var panel = UIFixture.MakeImage(main.transform, "panel", Vector2.Zero, new Vector2(600, 400));
        // The group's 0.5 applies to the panel and to what lies under it: the icon's own 0.8
        // becomes 0.4, the plain panel 0.5.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var icon = UIFixture.MakeImage(panel.transform, "icon", Vector2.Zero, new Vector2(50, 50));
        icon.color = new Color(1, 0, 0, 0.8f);
        var label = RectTransform.Create("label", panel.transform);
        label.sizeDelta = new Vector2(300, 50);
        label.gameObject.AddComponent<Text>().text = "Score";
        var hidden = UIFixture.MakeImage(panel.transform, "hidden", Vector2.Zero, new Vector2(50, 50));
        // An inactive object must leave no command, so "hidden" is missing from the expected
        // names.
        hidden.gameObject.SetActive(false);
        var list = new UIDrawList();

        list.Build();

        Assert.Equal(["back", "panel", "icon", "label", "popup"], list.Commands.ToArray().Select(c => c.source!.name));
        Assert.Equal(0.4f, list[2].color.a, 1e-5f);
        Assert.Equal(0.5f, list[1].color.a, 1e-5f);
        Assert.Equal("Score", list[3].text);

        // Building again on the same list must start over and read the new order; -1 now puts the
        // overlay before the main canvas.
        overlay.sortingOrder = -1;
        list.Build();
        Assert.Equal("popup", list[0].source!.name);
    }

    /// <summary>
    /// The bar covers x 760 to 1160 and y 490 to 590. A quarter from the far side horizontally is
    /// 100 wide and starts at 1160 - 100 = 1060, with u from 0.75; vertically it is 25 high and
    /// starts at 590 - 25 = 565. A radial fill keeps the full rectangle and hands its amount and
    /// origin on to the command.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, UIDrawKind.Quad, 760, 490, 100, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, UIDrawKind.Quad, 1060, 490, 100, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, UIDrawKind.Quad, 760, 490, 400, 50, 0, 0, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, UIDrawKind.Quad, 760, 565, 400, 25, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.3f, UIDrawKind.Radial, 760, 490, 400, 100, 0, 0, 1, 1)]
    [InlineData(FillMethod.Horizontal, 0, 1f, UIDrawKind.Quad, 760, 490, 400, 100, 0, 0, 1, 1)]
    public void Filled_images_show_their_part_of_the_rectangle_and_the_sprite(
        FillMethod method, int origin, float amount, UIDrawKind kind, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UIFixture();
        var bar = UIFixture.MakeImage(ui.MakeCanvas().transform, "bar", Vector2.Zero, new Vector2(400, 100));
        bar.sprite = Picture;
        bar.type = ImageType.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        var list = new UIDrawList();

        list.Build();

        var command = Assert.Single(list.Commands.ToArray());
        Assert.Equal(kind, command.kind);
        LayoutTests.AssertRect(new Rect(x, y, w, h), command.rect);
        LayoutTests.AssertRect(new Rect(u, v, uw, vh), command.uv);
        if (kind == UIDrawKind.Radial)
            Assert.Equal((amount, origin, true), (command.fillAmount, command.fillOrigin, command.fillClockwise));
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        using var ui = new UIFixture();
        var bar = UIFixture.MakeImage(ui.MakeCanvas().transform, "bar", Vector2.Zero, new Vector2(400, 100));
        bar.type = ImageType.Filled;
        // Zero must yield no command at all, not a quad without width.
        bar.fillAmount = 0;
        var list = new UIDrawList();

        list.Build();

        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// On the smaller screen a 16-unit edge becomes 16 * 2/3 = 10.667 pixels. A width of 20 leaves
    /// 10 for each side edge, while a height of 40 has room for both 16s, so the axes shrink
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 200, 100, 16, 16)]
    [InlineData(1280, 720, 200, 100, 10.667f, 10.667f)]
    [InlineData(1920, 1080, 20, 40, 10, 16)] // too narrow for two 16-unit edges: they shrink to fit
    public void Sliced_borders_scale_with_the_canvas_and_shrink_to_fit(int width, int height, float w, float h, float drawnX, float drawnY)
    {
        using var ui = new UIFixture(width, height);
        var panel = UIFixture.MakeImage(ui.MakeCanvas().transform, "panel", Vector2.Zero, new Vector2(w, h));
        panel.sprite = Picture;
        panel.type = ImageType.Sliced;
        panel.border = new Vector4(16, 16, 16, 16);
        var list = new UIDrawList();

        list.Build();

        var command = Assert.Single(list.Commands.ToArray());
        Assert.Equal(UIDrawKind.Sliced, command.kind);
        // The border within the sprite stays at 16 whatever the screen; the drawn border is what
        // scales and shrinks.
        Assert.Equal(new Vector4(16, 16, 16, 16), command.spriteBorder);
        Assert.Equal(drawnX, command.border.X, 0.01f);
        Assert.Equal(drawnX, command.border.Z, 0.01f);
        Assert.Equal(drawnY, command.border.Y, 0.01f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var ui = new UIFixture();
        var icon = UIFixture.MakeImage(ui.MakeCanvas().transform, "icon", Vector2.Zero, new Vector2(200, 200));
        icon.sprite = Picture;
        icon.preserveAspect = true;
        var list = new UIDrawList();

        list.Build();

        // The 2:1 sprite fills the width of 200 and gets a height of 100, centred in the square: y
        // is 540 - 50 = 490.
        LayoutTests.AssertRect(new Rect(860, 490, 200, 100), list[0].rect);
    }

    [Fact]
    public void Text_lines_are_placed_by_alignment_at_the_screen_font_size()
    {
        using var ui = new UIFixture(1280, 720);
        var rect = RectTransform.Create("label", ui.MakeCanvas().transform);
        // Two characters take 30 units, so "ab cd" at that width needs 75 and must break within
        // 60.
        rect.sizeDelta = new Vector2(60, 100);
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = 30;
        label.text = "ab cd";
        label.alignment = TextAnchor.MiddleCenter;
        var list = new UIDrawList();

        list.Build();

        // Two lines of 30 units wide and 36 high, centred; the screen is 2/3 of the canvas.
        Assert.Equal(["ab", "cd"], list.Commands.ToArray().Select(c => c.text));
        Assert.All(list.Commands.ToArray(), c => Assert.Equal(20, c.fontSize, 0.01f));
        // Both lines together are 48 pixels high around the middle at 360, so the first starts at
        // 360 and the second, below it, at 336. The width of 20 is centred on 640, which gives x =
        // 630.
        LayoutTests.AssertRect(new Rect(630, 360, 20, 24), list[0].rect);
        LayoutTests.AssertRect(new Rect(630, 336, 20, 24), list[1].rect);
    }

    [Fact]
    public void Widget_state_tints_and_mirrored_layouts_reach_the_commands()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var hand = RectTransform.Create("hand", canvas.transform);
        hand.FillParent();
        // Mirrors the layout about the centre: the button at -700 appears at +700, so its left
        // edge is 960 + 700 - 100 = 1560.
        hand.transform.localScale = new Vector3(-1, 1, 1);
        var button = UIFixture.MakeButton(hand.transform, "sprint", new Vector2(-700, 0), new Vector2(200, 200));
        ((Image)button.targetGraphic!).color = new Color(0.5f, 1, 1);
        var list = new UIDrawList();

        // The press goes to the mirrored place and comes before Build, so the command carries the
        // pressed tint multiplied into the image's own colour.
        ui.Press(UIFixture.Screen(700, 0));
        list.Build();

        var command = list[0];
        Assert.True(command.flipX);
        LayoutTests.AssertRect(new Rect(1560, 440, 200, 200), command.rect);
        Assert.Equal(new Color(0.5f, 1, 1) * button.colors.pressedColor, command.color);
        // TopDown measures y from the top edge instead: 1080 - 20 - 40 = 1020, with x and the size
        // unchanged.
        LayoutTests.AssertRect(new Rect(10, 1020, 30, 40), list.TopDown(new Rect(10, 20, 30, 40)));
    }
}
