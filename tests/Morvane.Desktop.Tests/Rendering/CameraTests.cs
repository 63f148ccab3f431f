/*
 * Checks the orthographic camera: its mapping between world, screen and viewport, and how cameras
 * are found, ordered and limited to layers. Each test opens a HeadlessHost, which supplies the
 * scene, the input and a screen whose size the test can set, then builds cameras with MakeCamera.
 * Screen points have their origin at the top left with y down, while viewport rectangles start at
 * the bottom left with y up, so expected values often flip between the two.
 */
namespace Morvane.Desktop.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera stands at z = -10, which is why a world point at z = 0 has a depth of 10 in the
    /// viewport test. Without a viewport argument the camera keeps its default rectangle.
    /// </summary>
    private static Camera MakeCamera(Vector2 centre, float size, Rect? viewport = null, string name = "Camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.transform.position = new Vector3(centre, -10f);
        camera.orthographicSize = size;
        if (viewport.HasValue)
            camera.rect = viewport.Value;
        return camera;
    }

    /// <summary>
    /// Goes through the static Device.services, so call it only after the test has created its
    /// HeadlessHost.
    /// </summary>
    private static void SetScreen(int width, int height) => ((HeadlessDeviceServices)Device.services).SetScreenSize(width, height);

    /// <summary>
    /// The size is half the visible height: at 720 pixels and size 5 a unit is 720 / 10 = 72
    /// pixels, so the point (1, -1) lands at 640 + 72 and 360 + 72. Each row is also run backwards
    /// from the screen to the world.
    /// </summary>
    [Theory]
    // screen, camera centre and size, world point, expected screen point (top-left origin, y down)
    [InlineData(1280, 720, 0f, 0f, 5f, 0f, 0f, 640f, 360f)]
    [InlineData(1280, 720, 0f, 0f, 5f, 0f, 5f, 640f, 0f)]
    [InlineData(1280, 720, 0f, 0f, 5f, 1f, -1f, 712f, 432f)]
    [InlineData(1280, 720, 10f, -4f, 9f, 10f, 5f, 640f, 0f)]
    [InlineData(720, 1280, 0f, 0f, 10f, -4.5f, 0f, 360f - 4.5f * 64f, 640f)]
    public void World_points_land_where_the_orthographic_view_puts_them(int width, int height, float cx, float cy, float size,
        float wx, float wy, float sx, float sy)
    {
        using var host = new HeadlessHost();
        SetScreen(width, height);
        var camera = MakeCamera(new Vector2(cx, cy), size);

        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        var back = camera.ScreenToWorldPoint(new Vector3(sx, sy, 0f));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void A_viewport_maps_its_own_part_of_the_screen_and_takes_its_aspect_from_it()
    {
        using var host = new HeadlessHost();
        SetScreen(1000, 500);
        // The right half of the screen, lower half: 500 x 250 pixels, origin at the bottom-left.
        var camera = MakeCamera(Vector2.Zero, 2f, new Rect(0.5f, 0f, 0.5f, 0.5f));

        Assert.Equal(2f, camera.aspect, 4);
        Assert.Equal(new Rect(500f, 0f, 500f, 250f), camera.pixelRect);
        var visible = camera.visibleWorldRect;
        // The aspect is 500 / 250 = 2, so half the visible width is 2 * 2 = 4 units.
        Assert.Equal(-4f, visible.xMin, 4);
        Assert.Equal(4f, visible.xMax, 4);
        // The viewport's centre is 3/4 across and 3/4 down the screen in pointer coordinates.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(750f, centre.X, 3);
        Assert.Equal(375f, centre.Y, 3);
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void The_pointer_position_converts_to_the_world_point_under_it()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(new Vector2(3f, 4f), 6f);
        host.Input.SetPointer(new Vector2(1280f, 0f), held: false);

        var world = camera.ScreenToWorldPoint(Input.mousePosition);

        // The pointer is at the top right corner: half the view is 6 units high and 6 * 1280 / 720
        // units wide, added to the centre (3, 4).
        Assert.Equal(3f + 6f * 1280f / 720f, world.X, 3);
        Assert.Equal(10f, world.Y, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_follows_enabling()
    {
        using var host = new HeadlessHost();
        // Enabled first but not tagged, so it must be passed over even when no tagged camera is
        // left.
        MakeCamera(Vector2.Zero, 5f, name: "Minimap");
        var first = MakeCamera(Vector2.Zero, 5f);
        first.gameObject.tag = Camera.MainCameraTag;
        var second = MakeCamera(Vector2.Zero, 5f);
        second.gameObject.tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_of_a_scene_come_in_depth_order_with_ties_in_the_order_they_were_enabled()
    {
        using var host = new HeadlessHost();
        var overlay = MakeCamera(Vector2.Zero, 5f, name: "Overlay");
        overlay.depth = 2f;
        var world = MakeCamera(Vector2.Zero, 5f, name: "World");
        var minimap = MakeCamera(Vector2.Zero, 5f, name: "Minimap");
        minimap.depth = 1f;
        var alsoWorld = MakeCamera(Vector2.Zero, 5f, name: "Also world");
        // Larger than needed, so the returned count and not the array length says how many entries
        // are valid.
        var buffer = new Camera[8];

        var count = Camera.GetCameras(host.Scene, buffer);

        Assert.Equal(new[] { world, alsoWorld, minimap, overlay }, buffer.Take(count));
    }

    /// <summary>
    /// Layer 32 needs its own range check: C# takes an int shift count modulo 32, so 1 &lt;&lt; 32
    /// is 1 and a bare bit test would answer for layer 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 0, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(~0, 32, false)]
    public void The_culling_mask_picks_layers_by_bit(int mask, int layer, bool visible)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(Vector2.Zero, 5f);
        camera.cullingMask = mask;

        Assert.Equal(visible, camera.IsLayerVisible(layer));
    }

    /// <summary>
    /// NaN leaves the old size in place, while a negative size is replaced by some positive one.
    /// The viewport is clipped to the unit square: x from -0.5 to 1.5 becomes 0 to 1, and y from
    /// 0.5 to 1.5 becomes 0.5 to 1, which leaves a height of 0.5.
    /// </summary>
    [Fact]
    public void Size_and_viewport_refuse_values_that_would_break_the_mapping()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(Vector2.Zero, 5f);

        camera.orthographicSize = float.NaN;
        Assert.Equal(5f, camera.orthographicSize);
        camera.orthographicSize = -3f;
        Assert.True(camera.orthographicSize > 0f);
        camera.rect = new Rect(-0.5f, 0.5f, 2f, 1f);
        Assert.Equal(new Rect(0f, 0.5f, 1f, 0.5f), camera.rect);
    }
}
