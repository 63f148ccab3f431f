/*
 * Feeds one-frame input edges to the running scene and checks that the game still reacts to them.
 * Both helpers set a press on the host's input and step once, so that single step has to consume
 * the whole gesture. Two tests play this out on the tutorial's name dialog; the last reads the
 * Input flags directly, before and after a step.
 */
namespace Morvane.Tests.Screens;

/// <summary>
/// A tap whose press and release fall within one frame (a touchpad tap, a synthetic click), and a
/// key pressed and let go within one frame, as the window reports them.
/// </summary>
public sealed class QuickTapTests
{
    private static void Tap(ScreensWorld world, Component ui)
    {
        // Held is false because the button is already up when the frame is read; the two edges are
        // all that tells of the tap.
        world.Host.Input.SetPointer(UIScreen.ToInput(ScreensWorld.CentreOf(ui)), held: false, pressed: true, released: true);
        world.Host.Step();
    }

    private static void TapKey(ScreensWorld world, KeyCode key)
    {
        // No release is passed: a press without a hold already implies it, and the key-up follows
        // from that.
        world.Host.Input.SetKey(key, held: false, pressed: true);
        world.Host.Step();
    }

    [Fact]
    public void A_tap_within_one_frame_presses_ok_and_closes_the_name_dialog()
    {
        using var world = ScreensWorld.AtTutorial();
        var tutorial = world.Screens.tutorialPanel!;

        Tap(world, tutorial.buttonOK);

        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void A_tap_focuses_the_name_field_and_a_quick_enter_submits_the_typed_name()
    {
        using var world = ScreensWorld.AtTutorial();
        var field = world.Screens.tutorialPanel!.inputName;

        Tap(world, field);
        Assert.True(field.isFocused);
        // Emptied first, so the typed text alone makes up the submitted name.
        field.text = "";
        world.Host.Input.typedText = "Dot";
        world.Host.Step();
        TapKey(world, KeyCode.Enter);

        Assert.Equal("Dot", PlayerData.PlayerName);
        Assert.Equal(1, PlayerData.Rename);
        Assert.Equal("Dot", world.Player.nameSnake);
    }

    [Fact]
    public void Press_and_release_in_one_frame_reach_the_game_as_down_then_up_with_the_key_up_after()
    {
        using var world = ScreensWorld.AtTutorial();
        var input = world.Host.Input;

        input.SetPointer(new Vector2(10, 10), held: false, pressed: true, released: true);
        input.SetKey(KeyCode.Space, held: false, pressed: true);

        Assert.Equal((true, true, false), (Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0)));
        Assert.Equal((true, true, false), (Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space), Input.GetKey(KeyCode.Space)));
        world.Host.Step();
        // Edges last one frame; a flag surviving the step would press twice.
        Assert.Equal((false, false), (Input.GetMouseButtonDown(0), Input.GetKeyDown(KeyCode.Space)));
    }
}
