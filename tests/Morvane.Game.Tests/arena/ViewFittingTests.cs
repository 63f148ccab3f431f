/*
 * Tests how UI components fit themselves to the screen: the canvas scaler's width-or-height match,
 * a background that covers its canvas, and a renderer's sorting layer set by name. The tests build
 * a small object tree in a HeadlessHost and read the values the components wrote. Some set the
 * fields on an inactive object and then activate it; the resize tests attach the UI system, change
 * the device's screen size and step the host.
 */
namespace Morvane.Tests.Arena;

public class ViewFittingTests
{
    /// <summary>
    /// The match is height / width placed within low..high and clamped. 1080 / 1920 = 0.5625, and
    /// (0.5625 − 0.5) / (0.75 − 0.5) = 0.25. A square screen gives 1, above the range, so 1; 1000 /
    /// 2400 = 0.417 lies below it, so 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.75f, 0.25f)]
    [InlineData(1000, 1000, 0.5f, 0.75f, 1f)]
    [InlineData(2400, 1000, 0.5f, 0.75f, 0f)]
    public void The_canvas_match_follows_the_screen_aspect(int width, int height, float low, float high, float expected)
    {
        using var host = new HeadlessHost();
        ((HeadlessDeviceServices)Device.services).SetScreenSize(width, height);
        var canvas = new GameObject("canvas");
        // The object stays inactive until size and match are set, so that activation works with
        // these values and not with the defaults.
        canvas.SetActive(false);
        var scaler = canvas.AddComponent<CanvasScaler>();
        var match = canvas.AddComponent<CanvasScaleMatch>();
        match.size = new Vector2(low, high);
        match.match = new Vector2(0, 1);
        canvas.SetActive(true);
        Assert.Equal(expected, scaler.matchWidthOrHeight, 3);
    }

    /// <summary>
    /// The expected size is the smallest cover in the picture's shape, a thousandth larger. For a
    /// 500 × 1000 canvas and aspect 2, height decides: 1000 high needs 2000 wide, which gives 2002
    /// × 1001.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 2f, 1001f, 500.5f)]
    [InlineData(500, 1000, 2f, 2002f, 1001f)]
    public void A_background_covers_its_canvas_without_distortion(float canvasWidth, float canvasHeight, float pictureAspect, float width, float height)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("canvas");
        var canvasRect = root.AddComponent<RectTransform>();
        canvasRect.sizeDelta = new Vector2(canvasWidth, canvasHeight);
        var background = new GameObject("background", root.transform);
        background.SetActive(false);
        var rect = background.AddComponent<RectTransform>();
        var image = background.AddComponent<Image>();
        image.sprite = new Sprite("bg", "ui", 0, 0, (int)(100 * pictureAspect), 100, new Vector2(0.5f, 0.5f), 100);
        background.AddComponent<ScaleBackGroundByDevice>().canvasScaler = canvasRect;
        background.SetActive(true);
        Assert.Equal(width, rect.sizeDelta.X, 1);
        Assert.Equal(height, rect.sizeDelta.Y, 1);
    }

    [Fact]
    public void The_canvas_match_follows_a_window_resized_to_another_aspect()
    {
        using var host = new HeadlessHost();
        UISystem.Attach(host.Loop);
        var device = (HeadlessDeviceServices)Device.services;
        device.SetScreenSize(1920, 1080);
        var canvas = new GameObject("canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Neither size nor match is set here, so the expected numbers rest on the component's
        // defaults.
        canvas.AddComponent<CanvasScaleMatch>();
        Assert.Equal(0.25f, scaler.matchWidthOrHeight, 3); // aspect 0.5625 of the 0.5..0.75 range

        device.SetScreenSize(1000, 1000);
        // One step is all the resize gets: the new match must be in place after a single frame.
        host.Step();

        Assert.Equal(1f, scaler.matchWidthOrHeight, 3);
    }

    [Fact]
    public void A_background_covers_its_canvas_again_after_a_resize()
    {
        using var host = new HeadlessHost();
        UISystem.Attach(host.Loop);
        var device = (HeadlessDeviceServices)Device.services;
        device.SetScreenSize(1000, 500);
        var canvas = Canvas.Create("canvas");
        // Constant pixel size keeps the canvas as large as the screen, so the expected sizes can
        // be worked out straight from the pixels given to SetScreenSize.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        var background = RectTransform.Create("background", canvas.transform);
        background.gameObject.SetActive(false);
        var image = background.gameObject.AddComponent<Image>();
        image.sprite = new Sprite("bg", "ui", 0, 0, 200, 100, new Vector2(0.5f, 0.5f), 100);
        background.gameObject.AddComponent<ScaleBackGroundByDevice>().canvasScaler = canvas.rectTransform;
        background.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(1001f, background.sizeDelta.X, 1);
        Assert.Equal(500.5f, background.sizeDelta.Y, 1);

        // A tall window: the picture, twice as wide as high, now spills over the sides.
        device.SetScreenSize(500, 1000);
        host.Step();

        Assert.Equal(2002f, background.sizeDelta.X, 1);
        Assert.Equal(1001f, background.sizeDelta.Y, 1);
    }

    [Fact]
    public void A_render_layer_is_set_by_name_once()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("mesh");
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        var layer = obj.AddComponent<SetRenderLayer>();
        layer.sortingLayerName = "Effects";
        layer.sortingOrder = 7;
        // No frame runs before the checks, so activation itself must turn the layer name into its
        // id and copy both values to the renderer.
        obj.SetActive(true);
        Assert.Equal(GameLayers.SortEffects, renderer.sortingLayer);
        Assert.Equal(7, renderer.sortingOrder);
    }
}
