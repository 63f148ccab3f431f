/*
 * Pins down which graphic a screen point hits when several lie on top of one another. Each test
 * builds a small scene with UIFixture and then queries ui.System directly through Raycast or
 * RaycastAll, without playing a press. Results are compared by object name, so the names given to
 * the graphics are part of the expectations.
 */
namespace Morvane.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// This point lies inside all the graphics of the first two tests. In the first, left spans x
    /// -250 to 50 from the centre and right spans -50 to 250, so both cover it.
    /// </summary>
    private static readonly Vector2 Overlap = UIFixture.Screen(0, 0);

    /// <summary>
    /// A full-screen back panel, two overlapping siblings ("left" under "right") whose shared
    /// part is the screen centre, and a popup on a second canvas over the same point.
    /// </summary>
    [Theory]
    [InlineData("as built", "right")]
    [InlineData("right inactive", "left")]
    [InlineData("right not a raycast target", "left")]
    [InlineData("right disabled", "left")]
    [InlineData("right group lets raycasts through", "left")]
    [InlineData("right group not interactable", "right")]
    [InlineData("right fully transparent", "right")]
    [InlineData("left moved last", "left")]
    [InlineData("both let through", "back")]
    [InlineData("popup shown", "popup")]
    [InlineData("popup shown below", "right")]
    [InlineData("popup canvas disabled", "right")]
    [InlineData("popup group lets through, its child opts back in", "badge")]
    public void The_topmost_raycast_target_in_drawing_order_is_hit(string scene, string expected)
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas("main");
        UIFixture.MakeImage(main.transform, "back", Vector2.Zero, new Vector2(1920, 1080));
        var left = UIFixture.MakeImage(main.transform, "left", new Vector2(-100, 0), new Vector2(300, 300));
        var right = UIFixture.MakeImage(main.transform, "right", new Vector2(100, 0), new Vector2(300, 300));
        var overlay = ui.MakeCanvas("overlay", sortingOrder: 1);
        var popup = UIFixture.MakeImage(overlay.transform, "popup", Vector2.Zero, new Vector2(100, 100));
        // The popup starts hidden, so scenes that do not show it are decided on the main canvas.
        // "as built" has no case below and runs with exactly this setup.
        popup.gameObject.SetActive(false);

        switch (scene)
        {
            case "right inactive":
                right.gameObject.SetActive(false);
                break;
            case "right not a raycast target":
                right.raycastTarget = false;
                break;
            case "right disabled":
                right.enabled = false;
                break;
            case "right group lets raycasts through":
                right.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "right group not interactable":
                // A group that is not interactable still stops the pointer, so nothing behind it
                // is hit; only blocksRaycasts lets the pointer through.
                right.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "right fully transparent":
                right.color = Color.clear;
                break;
            case "left moved last":
                left.transform.SetAsLastSibling();
                break;
            case "both let through":
                left.raycastTarget = false;
                right.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "popup shown":
                popup.gameObject.SetActive(true);
                break;
            case "popup shown below":
                popup.gameObject.SetActive(true);
                // With -1 the overlay sorts below the main canvas, so right wins although the
                // popup is active at the same point.
                overlay.sortingOrder = -1;
                break;
            case "popup canvas disabled":
                popup.gameObject.SetActive(true);
                overlay.enabled = false;
                break;
            case "popup group lets through, its child opts back in":
                popup.gameObject.SetActive(true);
                popup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                var badge = UIFixture.MakeImage(popup.transform, "badge", Vector2.Zero, new Vector2(20, 20));
                var own = badge.gameObject.AddComponent<CanvasGroup>();
                // Without this flag the badge would be let through along with its parent. With it
                // only the badge's own group counts, and that one still blocks raycasts.
                own.ignoreParentGroups = true;
                break;
        }

        Assert.Equal(expected, ui.System.Raycast(Overlap)?.name);
    }

    [Fact]
    public void RaycastAll_lists_every_target_topmost_first()
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas();
        UIFixture.MakeImage(main.transform, "back", Vector2.Zero, new Vector2(1920, 1080));
        var panel = UIFixture.MakeImage(main.transform, "panel", Vector2.Zero, new Vector2(400, 400));
        UIFixture.MakeImage(panel.transform, "icon", Vector2.Zero, new Vector2(50, 50));
        var hits = new List<Graphic>();

        ui.System.RaycastAll(Overlap, hits);

        // A child draws over its parent and a later sibling over an earlier one: icon sits in
        // panel, and panel was made after back.
        Assert.Equal(["icon", "panel", "back"], hits.Select(h => h.name));
    }

    [Fact]
    public void A_rect_mask_hides_its_children_from_the_pointer_outside_it()
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas();
        var viewport = RectTransform.Create("viewport", main.transform);
        viewport.sizeDelta = new Vector2(200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        // The mask covers y -100 to 100 from the centre and the row y 50 to 250. At 80 both
        // contain the point; at 150 only the row does, so the mask turns it into a miss.
        UIFixture.MakeImage(viewport.transform, "row", new Vector2(0, 150), new Vector2(200, 200));

        Assert.Equal("row", ui.System.Raycast(UIFixture.Screen(0, 80))?.name);
        Assert.Null(ui.System.Raycast(UIFixture.Screen(0, 150)));
    }

    [Fact]
    public void A_turned_graphic_is_hit_by_its_turned_area()
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas();
        var bar = UIFixture.MakeImage(main.transform, "bar", Vector2.Zero, new Vector2(400, 20));
        // After a quarter turn the 400 by 20 bar reaches 200 up and down but only 10 to each side.
        // The point 150 to the right would hit the unturned bar.
        bar.transform.localRotation = 90;

        Assert.Equal("bar", ui.System.Raycast(UIFixture.Screen(0, 150))?.name);
        Assert.Null(ui.System.Raycast(UIFixture.Screen(150, 0)));
    }
}
