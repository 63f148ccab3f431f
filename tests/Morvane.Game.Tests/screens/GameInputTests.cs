/*
 * Checks how touches, the mouse and the keyboard become a steering direction, a sprint and the
 * on-screen stick in a running match. Each test starts its own match through ScreensWorld.InMatch,
 * with a callback where stored player data has to differ, then feeds input and reads
 * player.target, player.addSpeed or the control widgets. Input set directly on the host is
 * followed by stepped frames before its effect is read. AssertAlong compares directions only,
 * never lengths.
 */
namespace Morvane.Tests.Screens;

public sealed class GameInputTests
{
    // A point of the steering area well away from the HUD's buttons and panels.
    private static readonly Vector2 Open = new(640, 330);

    /// <summary>
    /// The head faces along its transform's up axis; z is dropped and the rest normalised, ready
    /// for a dot product.
    /// </summary>
    private static Vector2 Heading(SnakeController snake)
    {
        var up = snake.headSnake.transform.up;
        return Vector2.Normalize(new Vector2(up.X, up.Y));
    }

    // The head keeps easing its turn for a frame after a target is set, so a heading read after
    // the frame may lie a few degrees off.
    private static void AssertAlong(Vector2 expected, Vector2 actual, float cosine = 0.999f)
    {
        // With both sides normalised the dot product is the cosine of the angle between them: the
        // default 0.999 allows about 2.6 degrees, the 0.99 some callers pass about 8.
        var a = Vector2.Normalize(actual);
        Assert.True(Vector2.Dot(a, Vector2.Normalize(expected)) > cosine, $"expected a heading along {expected}, got {a}");
    }

    /// <summary>
    /// Settings 0, 1 and 2 select the three schemes; a value outside them, here 7, has to behave as
    /// the joystick.
    /// </summary>
    [Theory]
    [InlineData(0, "joystick")]
    [InlineData(1, "arrow")]
    [InlineData(2, "follow")]
    [InlineData(7, "joystick")]
    public void The_stored_control_setting_picks_the_scheme(int setting, string scheme)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = setting);
        var input = world.Controls;
        Assert.Equal(scheme != "follow", input.bgControl.gameObject.activeSelf);
        world.Press(Open);
        world.MoveTo(Open + new Vector2(200, 0));
        Assert.Equal(scheme == "arrow", world.Player.direction.activeSelf);
        if (scheme == "follow")
        {
            Assert.False(input.bgControl.gameObject.activeSelf);
            // The finger's place is in UI units, so it goes through ToInput before the camera maps
            // it to the world. This scheme aims from the head to that point, not from a stick's
            // base.
            var world0 = Camera.main!.ScreenToWorldPoint(new Vector3(UIScreen.ToInput(Open + new Vector2(200, 0)), 0));
            var head = world.Player.headSnake.transform.position;
            AssertAlong(new Vector2(world0.X - head.X, world0.Y - head.Y), world.Player.target);
        }
        else
        {
            Assert.True(input.dragControl.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_event_of_a_touch_never_turns_the_snake(int setting)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = setting);
        var player = world.Player;
        var before = Heading(player);
        // Far off the heading: only following events may steer there.
        world.Press(Open + new Vector2(-300, -200));
        // The looser 0.99 leaves about 8 degrees for the head's easing; steering toward the press
        // would land much further off.
        AssertAlong(before, player.target, 0.99f);
        world.MoveTo(Open + new Vector2(100, 200));
        Assert.True(Vector2.Dot(Vector2.Normalize(player.target), before) < 0.999f, "a following event steers");
    }

    [Fact]
    public void Sliding_onto_the_speed_button_ends_the_touch_and_sprints_until_sliding_off()
    {
        using var world = ScreensWorld.InMatch();
        var input = world.Controls;
        var player = world.Player;
        player.AddScore(50);
        world.Press(Open);
        world.MoveTo(Open + new Vector2(150, 60));
        Assert.True(input.mouseOn);

        var speed = ScreensWorld.CentreOf(input.eventTriggerSpeed);
        // Crossing onto the button counts as lifting the finger: the touch goes to Up while the
        // pointer is still down, and the target becomes a unit vector along the current heading,
        // so the snake runs straight on.
        world.MoveTo(speed);
        Assert.False(input.mouseOn);
        Assert.Equal(MouseType.Up, input.mouseType);
        Assert.Equal(1f, player.target.Length(), 3);
        AssertAlong(Heading(player), player.target, 0.99f);
        Assert.True(player.addSpeed);
        Assert.True(input.effectSpeedButton!.activeSelf);
        // A small move that stays on the button must not start a new steering touch.
        world.MoveTo(speed + new Vector2(5, 5));
        Assert.False(input.mouseOn);

        world.MoveTo(Open);
        Assert.False(player.addSpeed);
        Assert.False(input.effectSpeedButton.activeSelf);
        world.Release();
        Assert.False(input.mouseOn);
    }

    /// <summary>
    /// With follow 0 the base stays and the knob stops at the rim; with 1 the knob stays under the
    /// finger and the base is dragged along. Either way the snake steers from the base's first
    /// place toward the finger.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Beyond_the_rim_the_joystick_steers_along_the_full_offset(int follow)
    {
        using var world = ScreensWorld.InMatch();
        GameConfig.JOYSTICK_FOLLOW.value = follow;
        var input = world.Controls;
        world.Press(Open);
        // Read back after the press, since the base is not simply at the finger, and before the
        // move, which can shift it.
        var basePlace = input.bgControl.position;
        var finger = Open + new Vector2(300, 100);
        world.MoveTo(finger);
        var knob = input.dragControl.position;
        var bg = input.bgControl.position;
        // Despite its name, sqrMaxControll is compared as a plain distance between knob and base,
        // not a squared one.
        Assert.Equal(input.sqrMaxControll, (knob - bg).Length(), 2);
        AssertAlong(new Vector2(finger.X - basePlace.X, finger.Y - basePlace.Y), world.Player.target);
        if (follow == 0)
        {
            Assert.Equal(basePlace, bg);
            Assert.NotEqual(finger, new Vector2(knob.X, knob.Y));
        }
        else
        {
            Assert.Equal(finger.X, knob.X, 2);
            Assert.Equal(finger.Y, knob.Y, 2);
            Assert.NotEqual(basePlace, bg);
        }
    }

    /// <summary>
    /// A scale of -1 on X mirrors a layout. The right hand gives 1 in the match and -1 in the
    /// settings picture; the left hand swaps both signs.
    /// </summary>
    [Theory]
    [InlineData(true, 1, -1)]
    [InlineData(false, -1, 1)]
    public void The_left_hand_mirrors_the_match_layout_and_not_the_settings_picture(bool right, float inMatch, float inSettings)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.HandRightSetting = right);
        Assert.Equal(inMatch, world.Controls.hand.localScale.X);

        // Built by hand with just the layer that HandRight flips, so no settings screen has to be
        // open.
        var widget = new GameObject("ControlSetting").AddComponent<ControlSetting>();
        widget.layer = widget.gameObject.CreateChild("Layer").transform;
        widget.HandRight(right);
        Assert.Equal(inSettings, widget.layer.localScale.X);
    }

    [Fact]
    public void The_sprint_button_lights_while_space_holds_a_sprint()
    {
        using var world = ScreensWorld.InMatch();
        var lit = world.Controls.effectSpeedButton!;
        world.Player.AddScore(50);
        Assert.False(lit.activeSelf);

        world.Host.Input.SetKey(KeyCode.Space, true);
        world.Host.Step();
        Assert.True(world.Player.addSpeed);
        Assert.True(lit.activeSelf, "the button shows the sprint Space holds");

        world.Host.Input.SetKey(KeyCode.Space, false);
        world.Host.Step();
        Assert.False(lit.activeSelf);
    }

    [Fact]
    public void Keys_steer_and_sprint_only_while_no_touch_runs()
    {
        using var world = ScreensWorld.InMatch();
        var player = world.Player;
        player.AddScore(50);
        world.Host.Input.SetKey(KeyCode.A, true);
        world.Host.Input.SetKey(KeyCode.Space, true);
        world.Host.Step();
        AssertAlong(new Vector2(-1, 0), player.target);
        Assert.True(player.addSpeed);

        world.Press(Open);
        world.MoveTo(Open + new Vector2(0, 200));
        // The finger steers (from the base it placed behind itself), the held keys do not.
        var bg = world.Controls.bgControl.position;
        // (640, 530) is the finger, Open plus 200 on Y, so the expected direction runs from the
        // stick's base to it. Were the held A key still leading, the target would be (-1, 0).
        AssertAlong(new Vector2(640 - bg.X, 530 - bg.Y), player.target);

        world.Release();
        world.Host.Input.SetKey(KeyCode.A, false);
        world.Host.Input.SetKey(KeyCode.Space, false);
        world.Host.Step();
        Assert.False(player.addSpeed);
    }

    /// <summary>The world point under a pointer (input pixels, y down), minus the head: where the mouse scheme aims.</summary>
    private static Vector2 TowardPointer(ScreensWorld world, Vector2 pointer)
    {
        // Worked out afresh on each call because the head moves on; call it after the frames have
        // run, not before.
        var point = Camera.main!.ScreenToWorldPoint(new Vector3(pointer, 0));
        var head = world.Player.headSnake.transform.position;
        return new Vector2(point.X - head.X, point.Y - head.Y);
    }

    private static void Hover(ScreensWorld world, Vector2 pointer)
    {
        world.Host.Input.SetPointer(pointer, false);
        world.Host.Step();
    }

    [Fact]
    public void The_mouse_scheme_aims_at_the_pointer_without_a_click_and_turns_within_the_turn_rate()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = GameInput.MouseScheme);
        var input = world.Controls;
        var player = world.Player;
        Assert.False(input.bgControl.gameObject.activeSelf);
        Assert.False(input.dragControl.gameObject.activeSelf);

        // Behind the snake: the head cannot get there in one frame, it turns at its rate.
        var behind = -Heading(player);
        // Input pixels count y downward and the world counts it upward, hence the minus. A snake
        // heading straight up has behind = (0, -1), which puts the pointer at (640, 610).
        var pointer = new Vector2(640 + behind.X * 250, 360 - behind.Y * 250);
        var before = Heading(player);
        Hover(world, pointer);
        // The target swings to the pointer at once; it is the head that lags, bound by its turn
        // rate.
        AssertAlong(TowardPointer(world, pointer), player.target, 0.99f);
        Assert.False(player.addSpeed);
        // Rounding can push the dot product just past 1, where Acos gives NaN, so it is clamped
        // first.
        var turned = MathF.Acos(Math.Clamp(Vector2.Dot(before, Heading(player)), -1f, 1f)) * 180 / MathF.PI;
        // The pointer lies half a turn away: at least 0.01 shows the head began to turn, at most
        // 90 that it did not snap round in one frame.
        Assert.InRange(turned, 0.01f, 90f);
        Assert.False(input.bgControl.gameObject.activeSelf);

        // The pointer at rest keeps aiming at the point under it as the snake moves on.
        world.Host.RunFrames(40);
        AssertAlong(TowardPointer(world, pointer), player.target, 0.99f);
        Assert.False(input.mouseOn);
    }

    [Fact]
    public void In_the_mouse_scheme_the_held_left_button_or_space_sprints_but_a_press_on_a_hud_button_does_not()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = GameInput.MouseScheme);
        var player = world.Player;
        player.AddScore(200);
        var pointer = UIScreen.ToInput(Open + new Vector2(120, 80));
        world.Host.Input.SetPointer(pointer, true);
        // A change of the mouse button gets two frames before the sprint is read, on press and on
        // release; a change of Space gets one.
        world.Host.Step();
        world.Host.Step();
        Assert.True(player.addSpeed);
        // Holding the button is no touch: the head still aims at the pointer, no stick shows.
        AssertAlong(TowardPointer(world, pointer), player.target, 0.99f);
        Assert.False(world.Controls.dragControl.gameObject.activeSelf);
        world.Host.Input.SetPointer(pointer, false);
        world.Host.Step();
        world.Host.Step();
        Assert.False(player.addSpeed);

        world.Host.Input.SetKey(KeyCode.Space, true);
        world.Host.Step();
        Assert.True(player.addSpeed);
        world.Host.Input.SetKey(KeyCode.Space, false);
        world.Host.Step();
        Assert.False(player.addSpeed);

        // The same held button over a power-up belongs to that widget, so it must not sprint.
        var magnet = UIScreen.ToInput(ScreensWorld.CentreOf(world.Hud.magnetBooter!));
        world.Host.Input.SetPointer(magnet, true);
        world.Host.Step();
        world.Host.Step();
        Assert.False(player.addSpeed);
        world.Host.Input.SetPointer(magnet, false);
        world.Host.Step();
    }

    [Fact]
    public void In_the_mouse_scheme_the_keys_steer_and_a_still_pointer_does_not_take_back_the_lead_until_it_moves()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = GameInput.MouseScheme);
        var player = world.Player;
        var pointer = UIScreen.ToInput(Open + new Vector2(0, 150));
        // The pointer has to hold the lead first, or losing it to the key would prove nothing.
        Hover(world, pointer);
        Assert.True(world.Controls.pointerSteering);

        world.Host.Input.SetKey(KeyCode.LeftArrow, true);
        world.Host.Step();
        AssertAlong(new Vector2(-1, 0), player.target);
        world.Host.Input.SetKey(KeyCode.LeftArrow, false);
        world.Host.RunFrames(30);
        // Let go, the snake goes straight on: the pointer lying still does not pull it back.
        Assert.False(world.Controls.pointerSteering);
        // A cosine under 0.99 keeps the target more than about 8 degrees off the pointer, even
        // after 30 frames without a key.
        Assert.True(Vector2.Dot(Vector2.Normalize(player.target), Vector2.Normalize(TowardPointer(world, pointer))) < 0.99f);

        var moved = pointer + new Vector2(40, 0);
        Hover(world, moved);
        Assert.True(world.Controls.pointerSteering);
        AssertAlong(TowardPointer(world, moved), player.target, 0.99f);
    }

    [Fact]
    public void Keys_1_to_4_use_the_power_ups_from_left_to_right_and_each_button_shows_its_key()
    {
        using var world = ScreensWorld.InMatch(() =>
        {
            PlayerData.SpeedCount = 1;
            PlayerData.MagnetCount = 1;
            PlayerData.XFoodCount = 1;
            PlayerData.ZoomCount = 1;
        });
        var hud = world.Hud;
        // The two arrays are paired by index, left to right: i = 1 is the magnet, which must react
        // to Alpha2 and carry the label "2".
        var buttons = new[] { hud.speedBooter!, hud.magnetBooter!, hud.xFoodBooter!, hud.zoomBooter! };
        var keys = new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };
        for (var i = 0; i < buttons.Length; i++)
        {
            var keyLabel = buttons[i].transform.Find("Key")!.GetComponentInChildren<Text>()!;
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), keyLabel.text);
            // A currentTime above zero marks a running power-up; the check before the press shows
            // that no earlier key started this one.
            Assert.False(buttons[i].booterEquip!.currentTime > 0);
            world.PressKey(keys[i]);
            Assert.True(buttons[i].booterEquip!.currentTime > 0, $"key {i + 1} should start {buttons[i].name}");
            Assert.Equal("0", buttons[i].number.text);
        }
        Assert.Equal((0, 0, 0, 0), (PlayerData.SpeedCount, PlayerData.MagnetCount, PlayerData.XFoodCount, PlayerData.ZoomCount));
    }
}
