/*
 * Checks the name dialog that a first launch shows over its frozen match: the steering hint, the
 * typing rules and the ways to confirm. The tests load a fresh world up to the dialog, then feed
 * clicks, typed text and keys through the host's input, as a player would. Typed text is taken up
 * when the host steps, so it needs a frame of its own before Enter or OK. Confirming hides the
 * dialog and sets time going again, and the name is read back from the player data and the snake.
 */
namespace Morvane.Tests.Screens;

public sealed class TutorialPanelTests
{
    /// <summary>
    /// Runs one frame to start and then the loading frames, and asserts the dialog is up, so a
    /// failure in start-up shows here and not in a later check. The caller owns the world and
    /// disposes it.
    /// </summary>
    private static ScreensWorld AtTutorial()
    {
        var world = new ScreensWorld();
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 1);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf);
        return world;
    }

    /// <summary>
    /// The click must come first, since Enter reaches the field only while it has the focus. The
    /// old name is cleared so that the field holds the given text alone, and the step lets the
    /// field take the text before Enter confirms it.
    /// </summary>
    private static void Submit(ScreensWorld world, string name)
    {
        var field = world.Screens.tutorialPanel!.inputName;
        world.Click(field);
        Assert.True(field.isFocused);
        field.text = "";
        world.Host.Input.typedText = name;
        world.Host.Step();
        world.PressKey(KeyCode.Enter);
    }

    /// <summary>
    /// Schemes 0 to 2 share the drag hint and 3 has the mouse hint. The scheme is stored in the
    /// setup callback, before the dialog is shown, so this test builds its own world.
    /// </summary>
    [Theory]
    [InlineData(0, "Drag to steer")]
    [InlineData(1, "Drag to steer")]
    [InlineData(2, "Drag to steer")]
    [InlineData(3, "Move the mouse to steer")]
    public void The_dialog_says_how_the_scheme_in_force_steers(int scheme, string opening)
    {
        using var world = new ScreensWorld(() => PlayerData.ControlSetting = scheme);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 1);
        var controls = world.Screens.tutorialPanel!.textControls!;
        Assert.True(controls.isActiveAndEnabled);
        Assert.StartsWith(opening, controls.text);
    }

    [Fact]
    public void The_tutorial_shows_the_stored_name_and_freezes_the_match()
    {
        using var world = AtTutorial();
        Assert.Equal(PlayerData.PlayerName, world.Screens.tutorialPanel!.inputName.text);
        Assert.Equal(0, Time.timeScale);
        // With time at 0 the head must stay exactly where it was over 30 frames, so the positions
        // are compared without tolerance.
        var head = world.Player.headSnake.transform.position;
        world.Host.RunFrames(30);
        Assert.Equal(head, world.Player.headSnake.transform.position);
    }

    [Fact]
    public void Enter_in_the_field_takes_the_name_labels_the_snake_and_confirms_the_dialog()
    {
        using var world = AtTutorial();
        Submit(world, "Ana");
        Assert.Equal(1, PlayerData.Rename);
        Assert.Equal("Ana", PlayerData.PlayerName);
        Assert.Equal("Ana", world.Player.nameSnake);
        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
    }

    /// <summary>
    /// Without a click on the field the key goes to the dialog itself, which closes and lets the
    /// match run with the stored name.
    /// </summary>
    [Fact]
    public void Enter_with_the_field_not_in_use_confirms_the_dialog_keeping_the_name()
    {
        using var world = AtTutorial();
        var before = PlayerData.PlayerName;
        world.PressKey(KeyCode.Enter);
        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Equal(before, PlayerData.PlayerName);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Ctrl_a_selects_the_shown_name_so_typing_replaces_it()
    {
        using var world = AtTutorial();
        var field = world.Screens.tutorialPanel!.inputName;
        world.Click(field);
        // Control is held while A is pressed and released before the typing. The field is not
        // cleared here, so a stored name of just Zed shows that the selected text was replaced and
        // not added to.
        world.Host.Input.SetKey(KeyCode.LeftControl, true);
        world.PressKey(KeyCode.A);
        world.Host.Input.SetKey(KeyCode.LeftControl, false);
        Assert.True(field.isAllSelected);
        world.Host.Input.typedText = "Zed";
        world.Host.Step();
        world.PressKey(KeyCode.Enter);
        Assert.Equal("Zed", PlayerData.PlayerName);
    }

    /// <summary>
    /// The typed name has 20 characters. The first 16 are the 11 of the first word, the space and
    /// Long, so the last four are dropped, and the notice tells the player why.
    /// </summary>
    [Fact]
    public void A_name_longer_than_sixteen_characters_is_cut_with_a_word_why()
    {
        using var world = AtTutorial();
        var field = world.Screens.tutorialPanel!.inputName;
        world.Click(field);
        field.text = "";
        world.Host.Input.typedText = "Bartholomew Longname";
        world.Host.Step();
        Assert.Equal("Bartholomew Long", field.text);
        Assert.Equal("A name has at most 16 characters", NotificationPopup.Instance!.content.text);
        Assert.True(NotificationPopup.Instance.gameObject.activeSelf);
    }

    /// <summary>
    /// Enter is left out on purpose: OK must itself take over what stands in the field, or the
    /// typed name would be lost as the dialog closes.
    /// </summary>
    [Fact]
    public void A_name_typed_without_enter_is_kept_when_ok_is_pressed_and_the_match_runs_on()
    {
        using var world = AtTutorial();
        var tutorial = world.Screens.tutorialPanel!;
        world.Click(tutorial.inputName);
        tutorial.inputName.text = "";
        world.Host.Input.typedText = "Cid";
        world.Host.Step();
        world.Click(tutorial.buttonOK);
        Assert.Equal("Cid", PlayerData.PlayerName);
        Assert.Equal(1, PlayerData.Rename);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
    }

    /// <summary>
    /// Three spaces count as no name: the player data and the snake's label keep the old one, and
    /// Rename stays 0, where an accepted name sets it to 1.
    /// </summary>
    [Fact]
    public void A_blank_name_keeps_the_old_one()
    {
        using var world = AtTutorial();
        var before = PlayerData.PlayerName;
        Submit(world, "   ");
        Assert.Equal(before, PlayerData.PlayerName);
        Assert.Equal(before, world.Player.nameSnake);
        Assert.Equal(0, PlayerData.Rename);
    }
}
