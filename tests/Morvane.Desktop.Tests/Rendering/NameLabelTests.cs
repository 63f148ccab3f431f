namespace Morvane.Desktop.Tests.Rendering;

/// <summary>
/// Name labels keep a steady size on screen: 18 px at 1080p in proportion to the window, at most
/// 0.55 world units times their scale, at least 10 px, at most 160 px wide at 1080p. The headless
/// font advances half the line height per character.
/// </summary>
public class NameLabelTests
{
    private static WorldText Label(string text, float scale)
    {
        var label = new GameObject("name").AddComponent<WorldText>();
        label.text = text;
        label.fontSize = 0.55f;
        label.screenSize = 18f;
        label.minScreenSize = 10f;
        label.maxScreenWidth = 160f;
        label.transform.localScale = new Vector3(scale, scale, 1f);
        return label;
    }

    private static DrawCommand Drawn(HeadlessHost host, float cameraSize, int screenWidth, int screenHeight)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.orthographicSize = cameraSize;
        var list = new DrawListBuilder(new AtlasIndex());
        list.Build(host.Scene, camera, screenWidth, screenHeight);
        Assert.Equal(1, list.Count);
        return list[0];
    }

    [Theory]
    // text, scale, camera size, screen, expected line height and width in pixels
    [InlineData("Meadow", 3f, 10f, 1080, 18f, 54f)] // close in: the steady size
    [InlineData("Meadow", 3f, 40f, 1080, 18f, 54f)] // far out: the same size, the head is large enough
    [InlineData("Meadow", 1f, 10f, 720, 12f, 36f)] // a 720-pixel window: two thirds
    [InlineData("Meadow", 1f, 25f, 1080, 11.88f, 35.64f)] // a small head far out: 0.55 units at 21.6 px a unit
    [InlineData("Meadow", 1f, 40f, 1080, 10f, 30f)] // smaller still, but never under 10 px
    [InlineData("Thunderpaw Prime", 1f, 10f, 1080, 18f, 144f)] // sixteen characters fit 160 px
    [InlineData("Bartholomew the Magnificent!", 1f, 10f, 1080, 11.43f, 160f)] // 28 do not: drawn smaller to fit
    [InlineData("Bartholomew the Magnificent!", 1f, 10f, 720, 10f, 140f)] // ... but never under 10 px
    public void A_name_is_drawn_at_a_steady_readable_size_whatever_the_zoom(string text, float scale, float cameraSize, int screenHeight,
        float height, float width)
    {
        using var host = new HeadlessHost();
        Label(text, scale);

        var command = Drawn(host, cameraSize, screenHeight * 16 / 9, screenHeight);

        Assert.Equal(DrawKind.Text, command.Kind);
        Assert.Equal(height, command.Height, 1);
        Assert.Equal(width, command.Width, 1);
    }

    [Fact]
    public void At_camera_size_10_and_40_a_grown_snakes_name_is_the_same_pixel_height()
    {
        using var host = new HeadlessHost();
        Label("Periwinkle", 2.5f);

        var close = Drawn(host, 10f, 1920, 1080);
        var far = Drawn(host, 40f, 1920, 1080);

        Assert.Equal(close.Height, far.Height, 3);
        Assert.Equal(close.Width, far.Width, 3);
    }

    [Fact]
    public void A_label_far_outside_the_view_is_culled_by_its_drawn_size()
    {
        using var host = new HeadlessHost();
        var label = Label("Meadow", 1f);
        // Camera size 10 on 1080 px: 54 px a unit, so the 54-pixel-wide label reaches half a unit either side.
        label.transform.position = new Vector3(10f * 16f / 9f + 0.6f, 0f, 0f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.orthographicSize = 10f;
        var list = new DrawListBuilder(new AtlasIndex());

        list.Build(host.Scene, camera, 1920, 1080);
        Assert.Equal(0, list.Count);
        label.transform.position = new Vector3(10f * 16f / 9f + 0.4f, 0f, 0f);
        list.Build(host.Scene, camera, 1920, 1080);
        Assert.Equal(1, list.Count);
    }
}
