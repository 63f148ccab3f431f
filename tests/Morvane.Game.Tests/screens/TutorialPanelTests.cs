/*
 * Plays the name tutorial of a first run through simulated pointer and keyboard input, then checks
 * the stored name, the rename count and the snake's label. AtTutorial brings a new profile to the
 * open panel, and Submit types a name and confirms it with Enter. The match stays frozen until OK
 * closes the panel.
 */
namespace Morvane.Tests.Screens;

public sealed class TutorialPanelTests
{
    /// <summary>
    /// Runs 97 frames, one more than the loading takes, and asserts that the panel is up so that a
    /// later failure is not blamed on the name handling. The caller owns the returned world and
    /// must dispose it.
    /// </summary>
    private static ScreensWorld AtTutorial()
    {
        var world = new ScreensWorld();
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 1);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf);
        return world;
    }

    private static void Submit(ScreensWorld world, string name)
    {
        var field = world.Screens.tutorialPanel!.inputName;
        world.Click(field);
        Assert.True(field.isFocused);
        // The field opens with the stored name in it, so it is emptied first, and only after the
        // click has given it the focus that typing needs.
        field.text = "";
        world.Host.Input.typedText = name;
        world.Host.Step();
        world.PressKey(KeyCode.Enter);
    }

    [Fact]
    public void The_tutorial_shows_the_stored_name_and_freezes_the_match()
    {
        using var world = AtTutorial();
        Assert.Equal(PlayerData.PlayerName, world.Screens.tutorialPanel!.inputName.text);
        Assert.Equal(0, Time.timeScale);
        var head = world.Player.headSnake.transform.position;
        world.Host.RunFrames(30);
        Assert.Equal(head, world.Player.headSnake.transform.position);
    }

    [Fact]
    public void Two_submitted_names_count_two_renames_and_label_the_snake()
    {
        using var world = AtTutorial();
        Submit(world, "Ana");
        Submit(world, "Bea");
        Assert.Equal(2, PlayerData.Rename);
        Assert.Equal("Bea", PlayerData.PlayerName);
        Assert.Equal("Bea", world.Player.nameSnake);
    }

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
        // Clicking OK takes in the pending text, and must count it as one rename even though the
        // click also leaves the field.
        Assert.Equal(1, PlayerData.Rename);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void A_blank_name_keeps_the_old_one()
    {
        using var world = AtTutorial();
        var before = PlayerData.PlayerName;
        // Spaces alone are not a name: nothing is stored, the label stays and the rename count
        // does not move.
        Submit(world, "   ");
        Assert.Equal(before, PlayerData.PlayerName);
        Assert.Equal(before, world.Player.nameSnake);
        Assert.Equal(0, PlayerData.Rename);
    }
}
