namespace Morvane.Tests.Screens;

/// <summary>The match HUD laid out at window sizes and shapes a desktop player can give it, and after resizing.</summary>
public sealed class HudLayoutTests
{
    private static void Resize(ScreensWorld world, int width, int height)
    {
        ((HeadlessDeviceServices)Device.services).SetScreenSize(width, height);
        world.Host.Step();
    }

    // Edges that meet are not an overlap.
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    private static Rect ScreenRect(Component part) => part.gameObject.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>The parts of the HUD that must never cover one another, with the joystick's base at rest.</summary>
    private static (string Name, Rect Area)[] Parts(ScreensWorld world)
    {
        var hud = world.Hud;
        var input = world.Controls;
        var miniMap = hud.GetComponentInChildren<MiniMapView>(includeInactive: true)!;
        return new[]
        {
            ("minimap", ScreenRect(miniMap)),
            ("score box", ScreenRect(hud.score!.transform.parent!.gameObject.GetComponent<RectTransform>()!)),
            ("top list", ScreenRect(hud.leaderBoardParent!.transform.parent!.gameObject.GetComponent<RectTransform>()!)),
            ("power-ups", ScreenRect(hud.speedBooter!.transform.parent!.gameObject.GetComponent<RectTransform>()!)),
            ("sprint button", ScreenRect(input.eventTriggerSpeed)),
            ("joystick ring", ScreenRect(input.bgControl)),
        };
    }

    /// <summary>Every part inside the window, no two overlapping, the ring at rest on its marker; all faults reported at once.</summary>
    private static void AssertLaidOut(ScreensWorld world, int width, int height)
    {
        var faults = new List<string>();
        var parts = Parts(world);
        foreach (var (name, area) in parts)
        {
            if (area.xMin < -0.5f || area.yMin < -0.5f || area.xMax > width + 0.5f || area.yMax > height + 0.5f)
                faults.Add($"the {name} ({area}) leaves the window");
        }
        for (var i = 0; i < parts.Length; i++)
        {
            for (var j = i + 1; j < parts.Length; j++)
            {
                if (Overlap(parts[i].Area, parts[j].Area))
                    faults.Add($"the {parts[i].Name} ({parts[i].Area}) overlaps the {parts[j].Name} ({parts[j].Area})");
            }
        }
        var input = world.Controls;
        var ring = ScreenRect(input.bgControl).center;
        var rest = ScreenRect(input.defaultControl).center;
        if (Vector2.Distance(ring, rest) > 0.5f)
            faults.Add($"the ring at rest sits at {ring}, its marker at {rest}");
        Assert.True(faults.Count == 0, $"at {width}x{height}: " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)] // the smallest window
    [InlineData(640, 600)] // below it, as a window manager that ignores the limit may make it
    [InlineData(1000, 1000)]
    [InlineData(960, 1300)] // taller than wide
    [InlineData(2560, 1080)] // ultra-wide
    public void After_a_resize_every_part_of_the_hud_is_on_screen_and_clear_of_the_others(int width, int height)
    {
        using var world = ScreensWorld.InMatch();

        Resize(world, width, height);

        AssertLaidOut(world, width, height);
    }

    [Theory]
    [InlineData(640, 600, 0, 0)] // shown in a small window, then made larger
    [InlineData(1280, 720, 640, 600)] // shown at 1280x720, made smaller and larger again
    [InlineData(2560, 1080, 960, 1300)]
    public void After_resizes_to_1280x720_the_joystick_rests_where_a_fresh_window_has_it(int shownWidth, int shownHeight, int viaWidth, int viaHeight)
    {
        using var world = ScreensWorld.InMatch(() => ((HeadlessDeviceServices)Device.services).SetScreenSize(shownWidth, shownHeight));
        if (viaWidth > 0)
            Resize(world, viaWidth, viaHeight);
        Resize(world, 1280, 720);

        // The rest marker is 300 design units from the bottom-left corner, and 1280x720 shows the
        // 1920x1080 design at two thirds: the ring (300 units across) is 200 px across about (200, 200).
        var ring = ScreenRect(world.Controls.bgControl);
        Assert.Equal(200, ring.center.X, 1);
        Assert.Equal(200, ring.center.Y, 1);
        Assert.Equal(200, ring.width, 1);
        AssertLaidOut(world, 1280, 720);
    }

    [Fact]
    public void The_minimap_camera_follows_its_frame_to_a_new_window_size()
    {
        using var world = ScreensWorld.InMatch();
        Resize(world, 1920, 1080);

        // At full size the 300-unit frame sits 32 units in from the top-left corner.
        var view = world.Game.match.camMiniMap!.rect;
        Assert.Equal(32f / 1920, view.x, 4);
        Assert.Equal((1080f - 332) / 1080, view.y, 4);
        Assert.Equal(300f / 1920, view.width, 4);
        Assert.Equal(300f / 1080, view.height, 4);
    }

    [Fact]
    public void The_stick_keeps_its_drawn_radius_after_a_resize()
    {
        using var world = ScreensWorld.InMatch();
        Resize(world, 1920, 1080);

        // 130 design units at full size.
        Assert.Equal(130, world.Controls.sqrMaxControll, 1);
        Resize(world, 960, 540);
        Assert.Equal(65, world.Controls.sqrMaxControll, 1);
    }

    [Fact]
    public void At_the_smallest_window_every_hud_text_is_at_least_12_pixels_high()
    {
        using var world = ScreensWorld.InMatch();
        Resize(world, MinimumScreen.Width, MinimumScreen.Height);

        var texts = new List<Text>();
        world.Hud.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var pixels = text.fontSize * text.transform.lossyScale.Y;
            Assert.True(pixels >= 12f - 1e-3f, $"'{text.name}' is {pixels} px high");
        }
    }

    [Fact]
    public void The_top_ten_list_stands_on_a_nearly_opaque_back_and_a_replay_is_bannered()
    {
        using var world = ScreensWorld.InMatch();
        var board = world.Hud.leaderBoardParent!.transform.parent!.gameObject.GetComponent<Image>()!;
        // Snakes passing under the list must not read as part of it.
        Assert.True(board.color.a >= 0.85f, $"the list's back is only {board.color.a} opaque");

        world.Game.ShowReplayBanner();
        world.Host.Step();
        var texts = new List<Text>();
        foreach (var canvas in Scene.FindObjectsOfType<Canvas>())
            canvas.gameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.text.StartsWith("REPLAY", StringComparison.Ordinal) && t.isActiveAndEnabled);
    }
}
