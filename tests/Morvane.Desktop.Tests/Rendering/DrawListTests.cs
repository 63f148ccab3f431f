/*
 * Checks what DrawListBuilder puts on the list for one camera: which renderers, in what order, and
 * with what pixel geometry. The helpers fill the scene of the current HeadlessHost, Build runs the
 * builder for a 1280 x 720 target, and the tests read the resulting commands by index or by the
 * name of their source object. With the usual camera size of 5, one world unit is 720 / 10 = 72
 * pixels, and the expected numbers rest on that.
 */
namespace Morvane.Desktop.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// At 32 pixels per unit this sprite covers 1 x 1 world units and Tile covers 2 x 2; the
    /// culling and tiling numbers depend on these sizes.
    /// </summary>
    private static readonly Sprite Square = new("test.square", "test", 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 32f);
    private static readonly Sprite Tile = new("test.tile", "tiles", 0, 0, 64, 64, new Vector2(0.5f, 0.5f), 32f);

    private static Camera MakeCamera(float size = 5f)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.orthographicSize = size;
        return camera;
    }

    /// <summary>
    /// A null sprite means Square here, so a test that wants a renderer without a picture must
    /// clear the property afterwards.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Vector2 at, int layer = 0, int order = 0, Sprite? sprite = null)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        renderer.sprite = sprite ?? Square;
        renderer.sortingLayer = layer;
        renderer.sortingOrder = order;
        renderer.transform.position = new Vector3(at, 0f);
        return renderer;
    }

    private static List<string> Drawn(DrawListBuilder list)
    {
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++)
            names.Add(list[i].Source.gameObject.name);
        return names;
    }

    private static DrawListBuilder Build(HeadlessHost host, Camera camera)
    {
        var list = new DrawListBuilder(new AtlasIndex());
        list.Build(host.Scene, camera, 1280, 720);
        return list;
    }

    /// <summary>
    /// Layer outranks order: order 99 on layer -1 still draws first, and order -50 on layer 2 last.
    /// The three ties were added with other renderers between them, so the sort must be stable to
    /// keep them as A, B, C.
    /// </summary>
    [Fact]
    public void Renderers_draw_by_layer_then_order_and_keep_the_scene_order_on_ties()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        AddSprite("top layer", Vector2.Zero, layer: 2, order: -50);
        AddSprite("tie A", Vector2.Zero, layer: 1, order: 3);
        AddSprite("low order", Vector2.Zero, layer: 1, order: -1000);
        AddSprite("tie B", Vector2.Zero, layer: 1, order: 3);
        AddSprite("bottom layer", Vector2.Zero, layer: -1, order: 99);
        AddSprite("tie C", Vector2.Zero, layer: 1, order: 3);

        var list = Build(host, camera);

        Assert.Equal(new[] { "bottom layer", "low order", "tie A", "tie B", "tie C", "top layer" }, Drawn(list));
    }

    [Fact]
    public void Only_what_lies_in_the_camera_rectangle_on_a_visible_layer_is_listed()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(size: 5f);
        camera.cullingMask = ~(1 << 8);
        // The view is 17.8 x 10 units; a square reaches 0.71 units from its centre whatever its turn.
        AddSprite("centre", Vector2.Zero);
        // The right edge is at 8.89 and the reach is 0.71, so a centre at 9.48 is still within
        // 9.60. The square above the view, at 5.75, is beyond 5.71.
        AddSprite("just inside the right edge", new Vector2(8.88f + 0.6f, 0f));
        AddSprite("just outside the top", new Vector2(0f, 5f + 0.75f));
        AddSprite("far away", new Vector2(100f, 100f));
        var marker = AddSprite("minimap marker", Vector2.Zero);
        marker.gameObject.layer = 8;
        var hidden = AddSprite("inactive", Vector2.Zero);
        hidden.gameObject.SetActive(false);
        AddSprite("no picture", Vector2.Zero).sprite = null;

        var list = Build(host, camera);

        // Sorted by name, because this test is about which sprites are listed and not about their
        // order.
        Assert.Equal(new[] { "centre", "just inside the right edge" }, Drawn(list).Order());
        // Counts only the two sprites outside the view. The one on a masked layer, the inactive
        // one and the one without a picture are skipped without being counted.
        Assert.Equal(2, list.Culled);
    }

    [Fact]
    public void A_sprite_is_placed_in_pixels_around_its_pivot_with_the_world_turn_reversed_for_the_screen()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(size: 5f);
        var pivoted = new Sprite("test.crown", "test", 40, 8, 64, 32, new Vector2(0.5f, 0f), 32f);
        var renderer = AddSprite("crown", new Vector2(1f, 2f), sprite: pivoted);
        renderer.transform.rotation = 30f;
        renderer.transform.localScale = new Vector3(2f, 1f, 1f);
        renderer.flipY = true;

        var command = Build(host, camera)[0];

        // 72 pixels per unit: the picture is 2 x 1 units, scaled to 4 x 1.
        Assert.Equal(640f + 72f, command.X, 3);
        // World y = 2 is 144 pixels above the centre, and screen y grows downwards, so it is
        // subtracted. The turn changes sign below for the same reason.
        Assert.Equal(360f - 144f, command.Y, 3);
        Assert.Equal(288f, command.Width, 3);
        Assert.Equal(72f, command.Height, 3);
        // The origin is measured in scaled destination pixels, not in sprite pixels: half of 288.
        Assert.Equal(144f, command.OriginX, 3);
        // Flipped vertically, the bottom pivot comes to the top edge.
        Assert.Equal(0f, command.OriginY, 3);
        // The negative height carries the vertical flip to the draw call; its size is still the 32
        // source pixels.
        Assert.Equal(-32f, command.SourceHeight);
        Assert.Equal(64f, command.SourceWidth);
        Assert.Equal(-30f, command.Rotation, 3);
    }

    [Fact]
    public void A_tiled_floor_lists_only_the_tiles_in_view_and_cuts_them_at_the_edge_of_its_area()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(size: 5f);
        camera.transform.position = new Vector3(-9.5f, 0f, -10f);
        var floor = new GameObject("floor").AddComponent<TiledSpriteRenderer>();
        floor.sprite = Tile;
        // Tiles of 2 x 2 units over 5 x 4 units centred at the origin: columns start at -2.5.
        floor.size = new Vector2(5f, 4f);

        var list = Build(host, camera);

        // The view reaches x = -0.61, so only the first column (x -2.5..-0.5) is seen, in two rows.
        Assert.Equal(2, list.Count);
        for (var i = 0; i < list.Count; i++)
            Assert.Equal(2f * 72f, list[i].Width, 2);
        // The view now starts at 10.5 - 8.89 = 1.61, just past the middle column, which ends at
        // 1.5. Building again with the same list must replace the earlier commands, or the count
        // would be 4.
        camera.transform.position = new Vector3(10.5f, 0f, -10f);
        list.Build(host.Scene, camera, 1280, 720);
        // Only the last column, cut to half a tile (x 1.5..2.5), and its source cut to match.
        Assert.Equal(2, list.Count);
        Assert.Equal(72f, list[0].Width, 2);
        // Half of the 64 pixel tile is 32, less half a pixel at the edge of the source.
        Assert.Equal(32f - 0.5f, list[0].SourceWidth, 2);
    }

    /// <summary>
    /// The label's own 45 degree turn is ignored, its line height is 0.5 * 72 = 36 pixels, and the
    /// label with empty text adds no command.
    /// </summary>
    [Fact]
    public void Labels_are_listed_upright_with_their_line_height_in_pixels()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(size: 5f);
        var label = new GameObject("name").AddComponent<WorldText>();
        label.text = "Meadow";
        label.fontSize = 0.5f;
        label.transform.rotation = 45f;
        var empty = new GameObject("empty").AddComponent<WorldText>();
        empty.text = "";

        var list = Build(host, camera);

        Assert.Equal(1, list.Count);
        Assert.Equal(DrawKind.Text, list[0].Kind);
        Assert.Equal(36f, list[0].Height, 3);
        Assert.Equal(0f, list[0].Rotation);
    }
}
