/*
 * Checks how canvases scale to the screen and when UIScreen.sizeChanged is raised. A size is set
 * either directly through UIScreen or through the headless device, and it is announced during the
 * next Host.Step, so each test steps the host before it looks at what its listener saw. The
 * listeners sit on a static event, which a new UIFixture is expected to start with empty.
 */
namespace Morvane.Engine.Tests.UI;

public class ScreenResizeTests
{
    /// <summary>
    /// The candidate scales are width / 1920 and height / 1080; Expand takes the smaller and Shrink
    /// the larger. At 640×600 they are 0.333 and 0.556, so Expand gives a canvas of 1920×1800 and
    /// Shrink one of 1152×1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 1f)]
    [InlineData(640, 600, ScreenMatchMode.Expand, 1f / 3f)] // the width is the tighter side
    [InlineData(2560, 1080, ScreenMatchMode.Expand, 1f)] // the height is
    [InlineData(960, 2160, ScreenMatchMode.Expand, 0.5f)]
    [InlineData(640, 600, ScreenMatchMode.Shrink, 600f / 1080f)]
    [InlineData(2560, 1080, ScreenMatchMode.Shrink, 4f / 3f)]
    public void Expand_keeps_the_whole_reference_on_screen_and_shrink_fills_it(int width, int height, ScreenMatchMode mode, float expected)
    {
        using var ui = new UIFixture(width, height);
        var canvas = ui.MakeCanvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;

        Assert.Equal(expected, canvas.scaleFactor, 1e-4f);
        var size = canvas.rectTransform.rect.size;
        if (mode == ScreenMatchMode.Expand)
            Assert.True(size.X >= 1920 - 0.01f && size.Y >= 1080 - 0.01f, $"the canvas is {size}");
        else
            Assert.True(size.X <= 1920 + 0.01f && size.Y <= 1080 + 0.01f, $"the canvas is {size}");
    }

    [Fact]
    public void A_new_screen_size_is_announced_once_after_every_canvas_was_laid_out_for_it()
    {
        using var ui = new UIFixture(1920, 1080);
        // Matching the height keeps the scale at 1 when only the width changes, so the corner's
        // position equals the screen size in pixels.
        var canvas = ui.MakeCanvas(match: 1f);
        var corner = canvas.rectTransform.CreateChild("corner");
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(100, 100);
        var seen = new List<Vector3>();
        // Reads the transform itself, as game code does, not a rectangle that would lay itself out.
        UIScreen.sizeChanged.AddListener(() => seen.Add(corner.transform.position));
        ui.Host.Step();
        Assert.Equal(new[] { new Vector3(1920, 1080, 0) }, seen);

        // A step without a size change must add no entry, and neither must the second step after
        // the resize.
        ui.Host.Step();
        UIScreen.SetSize(2520, 1080);
        ui.Host.Step();
        ui.Host.Step();

        Assert.Equal(new[] { new Vector3(1920, 1080, 0), new Vector3(2520, 1080, 0) }, seen);
    }

    [Fact]
    public void A_device_resize_is_seen_without_anyone_setting_the_ui_screen()
    {
        using var ui = new UIFixture();
        // The fixture has set a fixed size, so the screen must be told to follow the device again
        // before device sizes count.
        UIScreen.FollowDevice();
        var device = (HeadlessDeviceServices)Device.services;
        device.SetScreenSize(1280, 720);
        var count = 0;
        UIScreen.sizeChanged.AddListener(() => count++);
        ui.Host.Step();

        device.SetScreenSize(1000, 1000);
        ui.Host.Step();

        // One call is for 1280×720 in the first step, the other for 1000×1000.
        Assert.Equal(2, count);
        Assert.Equal(new Vector2(1000, 1000), UIScreen.size);
    }

    [Fact]
    public void A_fresh_launch_forgets_the_listeners_of_the_last_one()
    {
        var count = 0;
        using (var first = new UIFixture())
        {
            UIScreen.sizeChanged.AddListener(() => count++);
            first.Host.Step();
        }
        using var second = new UIFixture();
        second.Host.Step();

        // The only call came from the first host's step; the second host also announces its size,
        // but to no one.
        Assert.Equal(1, count);
        Assert.Equal(0, UIScreen.sizeChanged.ListenerCount);
    }
}
