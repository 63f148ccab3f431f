/*
 * Sends Escape through the simulated input and checks which layer answers it. Each test starts a
 * headless `ScreensWorld` at the name dialog, at home or in a match, brings up what should be on
 * top, presses the key and reads which panels are still active. Where layers are stacked, repeated
 * presses show the order in which they give way, or that they do not.
 */
namespace Morvane.Tests.Screens;

/// <summary>Escape is the phone's back button: the topmost open popup answers it.</summary>
public sealed class BackButtonTests
{
    [Fact]
    public void Back_on_the_name_dialog_closes_it_keeping_the_name_and_the_match_runs()
    {
        using var world = ScreensWorld.AtTutorial();
        var name = PlayerData.PlayerName;

        world.PressKey(KeyCode.Escape);

        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
        // Compared as a pair, because closing by back must leave the rename count at 0 as well as
        // the name unchanged.
        Assert.Equal((name, 0), (PlayerData.PlayerName, PlayerData.Rename));
    }

    [Fact]
    public void Back_while_typing_a_name_first_cancels_the_edit_then_closes_the_dialog()
    {
        using var world = ScreensWorld.AtTutorial();
        var tutorial = world.Screens.tutorialPanel!;
        var name = PlayerData.PlayerName;
        world.Click(tutorial.inputName);
        world.Host.Input.typedText = "Zed";
        // A frame has to run for the focused field to take in the typed text; without it there
        // would be no edit to cancel.
        world.Host.Step();

        world.PressKey(KeyCode.Escape);
        Assert.False(tutorial.inputName.isFocused);
        Assert.Equal(name, tutorial.inputName.text);
        Assert.True(tutorial.gameObject.activeSelf, "the first back only leaves the text field");

        world.PressKey(KeyCode.Escape);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.Equal(name, PlayerData.PlayerName);
    }

    [Fact]
    public void Back_declines_the_optional_update_over_the_dialog_and_then_closes_the_dialog()
    {
        // The version entry is stored in the setup callback, so the launch already finds it and
        // opens the update panel over the name dialog.
        using var world = ScreensWorld.AtTutorial(() => StoredSettings.SetString("LEGACY_VERSION", ",i_1.0.0,"));
        var legacy = world.Screens.legacyUpdatePanel!;
        Assert.True(legacy.gameObject.activeSelf);

        world.PressKey(KeyCode.Escape);
        Assert.False(legacy.gameObject.activeSelf);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Contains("Not_Update: ", world.Analytics.events);

        world.PressKey(KeyCode.Escape);
        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Back_never_dismisses_the_forced_update_nor_anything_behind_it()
    {
        using var world = ScreensWorld.AtTutorial(() => StoredSettings.SetString("FORCE_VERSION", ",i_1.0.0,"));

        world.PressKey(KeyCode.Escape);
        // The second press shows that the first did not make the dialog behind next in line. The
        // time scale of 0 means the match is still held.
        world.PressKey(KeyCode.Escape);

        Assert.True(world.Screens.forceUpdatePanel!.gameObject.activeSelf);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Equal(0, Time.timeScale);
    }

    [Fact]
    public void Back_on_the_home_screen_asks_its_question_only_when_no_popup_is_open()
    {
        using var world = ScreensWorld.InMatch();
        // Counts calls to the home handler: 1 after back on bare home, still 1 when the tutorial
        // takes the press, and still 1 once home is hidden and no popup is left.
        var asked = 0;
        world.Screens.SetActiveHome(true);
        world.Screens.onBackAtHome = () => asked++;

        world.PressKey(KeyCode.Escape);
        Assert.Equal(1, asked);

        world.Screens.SetActiveTutorial(true);
        world.PressKey(KeyCode.Escape);
        Assert.Equal(1, asked);
        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);

        world.Screens.SetActiveHome(false);
        world.PressKey(KeyCode.Escape);
        Assert.Equal(1, asked);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("ranking")]
    [InlineData("boosts")]
    [InlineData("settings")]
    [InlineData("daily")]
    public void Back_closes_a_panel_opened_from_home_and_asks_nothing(string button)
    {
        using var world = ScreensWorld.AtHome();
        var screens = world.Screens;
        var home = screens.homePanel!;
        var (pressed, opened) = world.HomeWay(button);
        world.Click(pressed);
        Assert.True(opened.gameObject.activeInHierarchy);

        world.PressKey(KeyCode.Escape);
        // The panel is checked a second later, so one that takes several frames to close still
        // passes.
        world.Host.RunSeconds(1f);

        Assert.False(opened.gameObject.activeInHierarchy, "back should close the " + button + " panel");
        Assert.True(home.gameObject.activeSelf);
        Assert.False(screens.quitPanel!.gameObject.activeSelf, "back on a panel is not back on home");
    }

    [Fact]
    public void Back_over_a_reward_popup_on_home_neither_closes_it_nor_asks_to_quit()
    {
        using var world = ScreensWorld.AtHome();
        var screens = world.Screens;
        screens.SetActiveGift(true, null);
        world.Host.Step();

        world.PressKey(KeyCode.Escape);

        // The popup stays open and still keeps the press from reaching home, so here back has no
        // visible effect.
        Assert.True(screens.giftPanel!.gameObject.activeSelf);
        Assert.False(screens.quitPanel!.gameObject.activeSelf);
    }
}
