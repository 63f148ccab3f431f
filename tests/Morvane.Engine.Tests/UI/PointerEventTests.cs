/*
 * Checks how presses, moves and releases become enter, exit, click, drag and scroll events, and
 * which object receives them. Tests place buttons or images on a UIFixture canvas, play a gesture
 * with Press, MoveTo, DragTo, Release or Tap, and then look at click counts, button state or an
 * EventJournal. The order in the journal is part of what is tested. The pointer acts as a finger
 * unless a test selects mouse mode, so in the other tests hovering alone raises nothing.
 */
namespace Morvane.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// OnA and OnB are the centres of the 200 by 100 areas placed at x -200 and 200; Nowhere lies
    /// well above both.
    /// </summary>
    private static readonly Vector2 OnA = UIFixture.Screen(-200, 0);
    private static readonly Vector2 OnB = UIFixture.Screen(200, 0);
    private static readonly Vector2 Nowhere = UIFixture.Screen(0, 400);

    /// <summary>
    /// B is there as the wrong place to press or release, so its count is 0 in every row.
    /// </summary>
    [Theory]
    [InlineData("press A, release A", 1, 0)]
    [InlineData("press A, release B", 0, 0)]
    [InlineData("press B, release A", 0, 0)]
    [InlineData("press A, wander off and back, release A", 1, 0)]
    [InlineData("press nowhere, release A", 0, 0)]
    [InlineData("press A twice", 2, 0)]
    public void A_button_clicks_only_when_press_and_release_are_both_on_it(string gesture, int clicksA, int clicksB)
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var a = UIFixture.MakeButton(canvas.transform, "A", new Vector2(-200, 0), new Vector2(200, 100));
        var b = UIFixture.MakeButton(canvas.transform, "B", new Vector2(200, 0), new Vector2(200, 100));
        var countA = 0;
        var countB = 0;
        a.onClick.AddListener(() => countA++);
        b.onClick.AddListener(() => countB++);

        switch (gesture)
        {
            case "press A, release A":
                ui.Tap(OnA);
                break;
            case "press A, release B":
                ui.Press(OnA);
                ui.Release(OnB);
                break;
            case "press B, release A":
                ui.Press(OnB);
                ui.Release(OnA);
                break;
            case "press A, wander off and back, release A":
                // Leaving the button does not cancel the press for good. The test adds no drag
                // handler above A that could take the press over, so coming back before the
                // release still clicks.
                ui.Press(OnA);
                ui.DragTo(OnA, Nowhere, 4);
                ui.DragTo(Nowhere, OnA, 4);
                ui.Release(OnA);
                break;
            case "press nowhere, release A":
                ui.Press(Nowhere);
                ui.Release(OnA);
                break;
            case "press A twice":
                ui.Tap(OnA);
                ui.Tap(OnA);
                break;
        }

        // Comparing the pair also catches a click that goes to the wrong button.
        Assert.Equal((clicksA, clicksB), (countA, countB));
    }

    [Theory]
    [InlineData("button off", false)]
    [InlineData("group off", false)]
    [InlineData("outer group off, inner group ignores it", true)]
    [InlineData("button disabled", false)]
    public void Buttons_do_not_click_while_they_or_their_groups_are_not_interactable(string setup, bool clicks)
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var panel = RectTransform.Create("panel", canvas.transform);
        panel.FillParent();
        var button = UIFixture.MakeButton(panel.transform, "A", new Vector2(-200, 0), new Vector2(200, 100));
        var count = 0;
        button.onClick.AddListener(() => count++);
        switch (setup)
        {
            case "button off":
                button.interactable = false;
                break;
            case "group off":
                panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "outer group off, inner group ignores it":
                panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
                // The button's own group cuts it off from the panel's group, so the panel being
                // off no longer reaches it and the tap clicks.
                button.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            case "button disabled":
                button.enabled = false;
                break;
        }

        ui.Tap(OnA);

        Assert.Equal(clicks ? 1 : 0, count);
    }

    [Fact]
    public void A_press_on_a_label_reaches_the_nearest_handler_above_it()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var button = UIFixture.MakeButton(canvas.transform, "A", new Vector2(-200, 0), new Vector2(200, 100));
        var label = RectTransform.Create("label", button.transform);
        label.FillParent();
        label.gameObject.AddComponent<Text>().text = "Play";
        var count = 0;
        button.onClick.AddListener(() => count++);

        ui.Tap(OnA);

        Assert.Equal(1, count);
        // Shows that the label really covers the button and is what gets hit; the click got to the
        // button by going up from the label to its parent.
        Assert.Equal("label", ui.System.Raycast(OnA)?.name);
    }

    [Fact]
    public void A_finger_sliding_between_areas_exits_one_and_enters_the_other()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var journal = new List<string>();
        var steering = UIFixture.MakeImage(canvas.transform, "steer", new Vector2(-200, 0), new Vector2(200, 100));
        var sprint = UIFixture.MakeImage(canvas.transform, "sprint", new Vector2(200, 0), new Vector2(200, 100));
        EventJournal.On(steering, journal);
        EventJournal.On(sprint, journal);

        ui.Release(OnA); // hovering without a press does nothing in touch mode
        ui.Release(OnB);
        Assert.Empty(journal);

        ui.Press(OnA);
        // One move does two things: it changes the area under the finger, and at 400 pixels it is
        // long enough to start a drag.
        ui.MoveTo(OnB);
        ui.Release(OnB);

        // Exit and Enter follow the finger, while the drag events and Up stay with steer, where
        // the press began. There is no Click because the release is over another area, and sprint
        // gets its Exit because a lifted finger is no longer anywhere.
        Assert.Equal(
            ["steer:Enter", "steer:Down", "steer:Exit", "sprint:Enter", "steer:BeginDrag", "steer:Drag", "steer:Up", "steer:EndDrag", "sprint:Exit"],
            journal);
    }

    [Fact]
    public void In_mouse_mode_hovering_enters_and_exits()
    {
        using var ui = new UIFixture();
        ui.System.pointerMode = PointerMode.Mouse;
        var canvas = ui.MakeCanvas();
        var journal = new List<string>();
        var button = UIFixture.MakeButton(canvas.transform, "A", new Vector2(-200, 0), new Vector2(200, 100));
        EventJournal.On(button, journal);

        // Release puts the pointer here with the button up, which in mouse mode is a hover.
        ui.Release(OnA);
        Assert.True(button.isPointerInside);
        Assert.Equal(button.colors.highlightedColor, TintOf(button));
        ui.Release(Nowhere);

        Assert.Equal(["A:Enter", "A:Exit"], journal);
        Assert.False(button.isPointerInside);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_ends_on_release()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var journal = new List<string>();
        var area = UIFixture.MakeImage(canvas.transform, "area", Vector2.Zero, new Vector2(800, 800));
        EventJournal.On(area, journal);
        var start = UIFixture.Screen(0, 0);

        ui.Press(start);
        // Distance counts from the press and not from the last move: 6 and 9 pixels start nothing,
        // yet the next step of only 3 pixels, to 12, starts the drag.
        ui.MoveTo(start + new Vector2(6, 0));
        ui.MoveTo(start + new Vector2(9, 0));
        Assert.Equal(["area:Enter", "area:Down"], journal);

        ui.MoveTo(start + new Vector2(12, 0));
        ui.MoveTo(start + new Vector2(12, 0)); // no movement, no drag event
        ui.MoveTo(start + new Vector2(40, 5));
        ui.Release(start + new Vector2(40, 5));

        // BeginDrag and the first Drag come from the same move, and the second Drag from the move
        // to (40, 5). Click still arrives, between Up and EndDrag, because the area that was
        // pressed is also the one being dragged.
        Assert.Equal(
            ["area:Enter", "area:Down", "area:BeginDrag", "area:Drag", "area:Drag", "area:Up", "area:Click", "area:EndDrag", "area:Exit"],
            journal);
        // The press position stays where the finger went down, however far the drag went.
        Assert.Equal(start, ui.System.pointerEventData.pressPosition);
    }

    [Fact]
    public void Dragging_a_list_takes_the_press_from_the_button_under_the_finger()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var list = UIFixture.MakeImage(canvas.transform, "list", Vector2.Zero, new Vector2(800, 800));
        var journal = new List<string>();
        EventJournal.On(list, journal);
        // The row has to be a child of the list, since a drag looks for its handler upwards from
        // the pressed object.
        var button = UIFixture.MakeButton(list.transform, "row", Vector2.Zero, new Vector2(400, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var start = UIFixture.Screen(0, 0);

        ui.Press(start);
        Assert.True(button.isPointerDown);
        // The move of 30 pixels is past the drag threshold but ends inside the 100 high button. A
        // missing click therefore comes from the list taking the press, not from a release outside
        // the button.
        ui.DragTo(start, start + new Vector2(0, 30), 3);
        ui.Release(start + new Vector2(0, 30));

        Assert.Equal(0, clicks);
        Assert.False(button.isPointerDown);
        Assert.Contains("list:BeginDrag", journal);
        // The list took over the drag but was not the object pressed, so it gets no click either.
        Assert.DoesNotContain("list:Click", journal);
    }

    [Fact]
    public void The_pressed_tint_shows_while_held_on_the_button()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var button = UIFixture.MakeButton(canvas.transform, "A", new Vector2(-200, 0), new Vector2(200, 100));

        ui.Press(OnA);
        Assert.Equal(button.colors.pressedColor, TintOf(button));
        ui.Release(OnA);
        // A lifted finger leaves no hover behind, so the tint returns to normal and not to the
        // highlighted colour.
        Assert.Equal(button.colors.normalColor, TintOf(button));
        button.interactable = false;
        // The tint follows the change at once; no frame runs in between.
        Assert.Equal(button.colors.disabledColor, TintOf(button));
    }

    [Fact]
    public void A_handler_hiding_its_panel_mid_press_gets_no_further_events()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var journal = new List<string>();
        var panel = UIFixture.MakeImage(canvas.transform, "panel", new Vector2(-200, 0), new Vector2(200, 100));
        EventJournal.On(panel, journal);
        var trigger = panel.gameObject.AddComponent<EventTrigger>();
        // Hides the object while its own press is being handled, so the rest of the gesture has an
        // inactive target.
        trigger.onPointerDown.AddListener(_ => panel.gameObject.SetActive(false));

        ui.Press(OnA);
        ui.MoveTo(OnB);
        ui.Release(OnB);

        // Neither Exit, Up nor any drag event follows, although the finger moves far and lifts.
        Assert.Equal(["panel:Enter", "panel:Down"], journal);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        using var ui = new UIFixture();
        var canvas = ui.MakeCanvas();
        var area = UIFixture.MakeImage(canvas.transform, "area", new Vector2(-200, 0), new Vector2(200, 100));
        var wheel = area.gameObject.AddComponent<WheelRecorder>();
        // The icon covers the centre of the area and has no scroll handler, so the wheel event has
        // to pass from it up to the area.
        var icon = UIFixture.MakeImage(area.transform, "icon", Vector2.Zero, new Vector2(20, 20));

        ui.Host.Input.wheelDelta = 2;
        ui.Release(OnA);
        // This second turn happens over empty space and must not be recorded, which leaves the 2
        // as the only entry.
        ui.Host.Input.wheelDelta = 1;
        ui.Release(OnB);

        Assert.Equal([2f], wheel.notches);
        Assert.Equal("icon", ui.System.Raycast(OnA)?.name);
    }

    private static Color TintOf(Button button) => button.CurrentTint();
}
