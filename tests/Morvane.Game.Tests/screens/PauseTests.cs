/*
 * Drives a match in and out of its pause card and checks what stands still, what starts again and
 * where each way out leads. Each test builds its own ScreensWorld, at home or in a match, and acts
 * through key presses, clicks, window close requests or the static Application events. It then
 * runs the host for some frames or seconds and reads the panels, the player and Time.timeScale.
 * Time.timeScale is static too, so a test that leaves a pause checks the value it comes back to.
 */
namespace Morvane.Tests.Screens;

public sealed class PauseTests
{
    /// <summary>
    /// Looks the panel up on each call. The ! only quiets the compiler, so a world without a pause
    /// panel fails at the first member used.
    /// </summary>
    private static PausePanel Card(ScreensWorld world) => world.Screens.pausePanel!;

    /// <summary>What a frozen match must keep still: the head, a running power-up, the match clock and the survival border.</summary>
    private static (Vector3 Head, float Magnet, float Clock, float BorderWait, float MaxX) Frozen(ScreensWorld world) =>
        (world.Player.headSnake.transform.position, world.Player.magnetBooter.currentTime, world.Game.match.timePlayGame,
         world.Game.match.timeWait, world.Game.match.maxX);

    /// <summary>
    /// Goes through home and the mode choice as a player would, with the level set to 3 by the
    /// setup callback. The HUD check stops a test early if loading has not ended in a match. The
    /// caller owns the returned world and disposes it.
    /// </summary>
    private static ScreensWorld SurvivalMatch()
    {
        var world = ScreensWorld.AtHome(() => PlayerData.Level = 3);
        world.Click(world.OpenModes().survivalButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
        return world;
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void Each_way_of_pausing_freezes_the_match_under_the_card_and_resume_restores_its_time_scale(string how)
    {
        using var world = SurvivalMatch();
        // A running magnet gives the snapshot a timer that would visibly count down if the pause
        // missed it.
        world.Player.magnetBooter.Equip();
        world.Host.RunFrames(10);
        // Half speed rather than 1, so a resume that simply wrote 1 would fail the 0.5 check after
        // the click.
        Time.timeScale = 0.5f;
        switch (how)
        {
            case "Escape":
                world.PressKey(KeyCode.Escape);
                break;
            case "focus lost":
                Application.RaiseFocus(false);
                break;
            default:
                Application.RaisePause(true);
                break;
        }
        Assert.True(Card(world).isPaused);
        Assert.Equal(0f, Time.timeScale);
        var before = Frozen(world);
        world.Host.RunSeconds(3);
        Assert.Equal(before, Frozen(world));
        Assert.True(Card(world).isPaused, "coming back to the window does not resume by itself");
        // Both return events are raised in all three cases, and the card must survive them: only
        // the resume button may restart the match.
        Application.RaiseFocus(true);
        Application.RaisePause(false);
        world.Host.Step();
        Assert.True(Card(world).isPaused);

        world.Click(Card(world).resumeButton);
        Assert.False(Card(world).isPaused);
        Assert.Equal(0.5f, Time.timeScale);
        // With the scale back, the same values must move again: the head has a new position and
        // the magnet has less time left than in the snapshot.
        world.Host.RunFrames(20);
        Assert.NotEqual(before.Head, world.Player.headSnake.transform.position);
        Assert.True(world.Player.magnetBooter.currentTime < before.Magnet);
    }

    [Fact]
    public void Escape_closes_the_topmost_popup_first_and_on_the_card_resumes()
    {
        using var world = ScreensWorld.InMatch();
        world.PressKey(KeyCode.Escape);
        Assert.True(Card(world).isPaused);
        // Opens a question over the card. The next Escape must close that question alone and leave
        // the match paused, and the settings panel is then held to the same rule.
        world.Click(Card(world).leaveButton);
        Assert.True(Card(world).leaveQuestion.activeSelf);
        world.PressKey(KeyCode.Escape);
        Assert.False(Card(world).leaveQuestion.activeSelf);
        Assert.True(Card(world).isPaused);
        world.Click(Card(world).settingsButton);
        Assert.True(world.Screens.settingPanel!.gameObject.activeSelf);
        world.PressKey(KeyCode.Escape);
        Assert.False(world.Screens.settingPanel.gameObject.activeSelf);
        Assert.True(Card(world).isPaused);
        // Nothing lies over the card now, so this press reaches the card itself and resumes at the
        // normal scale of 1.
        world.PressKey(KeyCode.Escape);
        Assert.False(Card(world).isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_revive_countdown_stands_still_under_the_card_and_escape_on_the_offer_declines_once_it_may()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.NumberReviceFree = 0);
        world.Player.forceDie = true;
        world.Host.RunFrames(3 + 66);
        var revive = world.Screens.revivePanel!;
        Assert.True(world.Screens.isActiveRevive);
        // Before its decline button shows, back leaves the offer up.
        world.PressKey(KeyCode.Escape);
        Assert.True(world.Screens.isActiveRevive);
        // The ignored key must not fall through to the match and open the card either.
        Assert.False(Card(world).isPaused);

        // Focus loss does pause over the offer, unlike the Escape just before it.
        Application.RaiseFocus(false);
        Assert.True(Card(world).isPaused);
        var left = revive.time;
        world.Host.RunSeconds(12);
        Assert.Equal(left, revive.time);
        Assert.True(world.Screens.isActiveRevive);
        Application.RaiseFocus(true);
        world.Click(Card(world).resumeButton);
        // The countdown must fall again after resume. This wait also brings the offer to the point
        // where Escape declines it and the result opens.
        world.Host.RunSeconds(2.1f);
        Assert.True(revive.time < left);

        world.PressKey(KeyCode.Escape);
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Screens.isActiveResult);
    }

    [Fact]
    public void A_scheme_chosen_in_the_settings_from_the_card_applies_at_resume()
    {
        // Scheme 2 starts with the joystick base hidden, so its appearance at the end can only
        // come from the choice made in the settings.
        using var world = ScreensWorld.InMatch(() => PlayerData.ControlSetting = 2);
        var input = world.Controls;
        Assert.False(input.bgControl.gameObject.activeSelf);
        world.PressKey(KeyCode.Escape);
        world.Click(Card(world).settingsButton);
        world.Click(world.Screens.settingPanel!.settingLayer.control0.button);
        world.Click(world.Screens.settingPanel.backlButton);
        Assert.True(Card(world).isPaused);
        // Keys do not steer a paused snake.
        var target = world.Player.target;
        // Holds the key for one whole step and then releases it, so the paused frame sees it
        // pressed and nothing is left held for the resume.
        world.Host.Input.SetKey(KeyCode.LeftArrow, true);
        world.Host.Step();
        world.Host.Input.SetKey(KeyCode.LeftArrow, false);
        Assert.Equal(target, world.Player.target);

        world.Click(Card(world).resumeButton);
        // The joystick's base now rests on its marker.
        Assert.True(input.bgControl.gameObject.activeSelf);
        Assert.Equal(input.defaultControl.position, input.bgControl.position);
    }

    [Theory]
    [InlineData(Mode.Infinity)]
    [InlineData(Mode.Survival)]
    public void Leave_asks_once_then_opens_the_result_with_the_score_of_that_moment_and_no_revive(Mode mode)
    {
        using var world = mode == Mode.Survival ? SurvivalMatch() : ScreensWorld.InMatch();
        var player = world.Player;
        // AddScore adds, so passing the difference brings the score to 123.6. The fraction
        // matters: the int cast below cuts 123.6 to 123, where rounding would give 124.
        player.AddScore(123.6f - player.score);
        world.Host.RunFrames(70);
        world.PressKey(KeyCode.Escape);
        // Both numbers are read after the pause, so the match cannot change them before the result
        // shows them.
        var alive = world.Game.match.currentNumberAI;
        var score = (int)player.score;
        world.Click(Card(world).leaveButton);
        Assert.Contains(score.ToString(System.Globalization.CultureInfo.InvariantCulture), Card(world).leaveMessage.text);
        Assert.False(world.Screens.isActiveResult);
        world.Click(Card(world).leaveYesButton);

        Assert.False(Card(world).isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Screens.isActiveResult);
        Assert.False(world.Hud.gameObject.activeSelf);
        var result = world.Screens.resultPanel!;
        Assert.Equal(score, result.scorePlayer);
        Assert.Equal("YOU LEFT THE MATCH", result.textCause!.text);
        // The two labels swap roles by mode: in Survival textScore holds the place and textPlace
        // the score, in Infinity the other way round.
        if (mode == Mode.Survival)
        {
            // Out now: the last place among the snakes still in.
            Assert.Equal($"TOP: {alive}", result.textScore.text);
            Assert.Equal($"SCORE: {score}", result.textPlace!.text);
        }
        else
        {
            Assert.Equal($"SCORE: {score}", result.textScore.text);
            Assert.Equal($"PLACE: {PlayerData.LastTimeRank}", result.textPlace!.text);
        }
        // A second the result opened does not start a death's end routine over it.
        world.Host.RunSeconds(2);
        Assert.False(world.Screens.isActiveRevive);
    }

    [Fact]
    public void Closing_the_window_in_a_match_pauses_it_and_asks_first_at_home_it_closes_at_once()
    {
        using var world = ScreensWorld.InMatch();
        var quit = world.Screens.quitPanel!;
        // False means the close was held back. The request pauses the match and puts up the
        // question instead.
        Assert.False(world.Host.Control.RequestClose());
        Assert.True(quit.gameObject.activeInHierarchy);
        Assert.Equal("This match will not count; your progress is saved.", quit.message!.text);
        Assert.True(Card(world).isPaused);
        // Staying removes only the question. The card remains, so the match waits for a separate
        // resume.
        world.Click(quit.stayButton);
        Assert.False(quit.gameObject.activeInHierarchy);
        Assert.True(Card(world).isPaused);
        Assert.False(Application.quitRequested);

        // Asked again: this time the answer is quit.
        Assert.False(world.Host.Control.RequestClose());
        world.Click(quit.quitButton);
        Assert.True(Application.quitRequested);
        // A second close while the question is up closes.
        Assert.True(world.Host.Control.RequestClose());
    }

    [Fact]
    public void At_home_the_window_closes_without_a_question_and_focus_loss_pauses_nothing()
    {
        using var world = ScreensWorld.AtHome();
        Application.RaiseFocus(false);
        world.Host.Step();
        Assert.False(Card(world).isPaused);
        // True lets the window close at once, and the quit panel must not have opened on the way.
        Assert.True(world.Host.Control.RequestClose());
        Assert.False(world.Screens.quitPanel!.gameObject.activeInHierarchy);
        Application.RaiseFocus(true);
        // Back on home asks the same question, with nothing in play to give up.
        world.PressKey(KeyCode.Escape);
        Assert.True(world.Screens.quitPanel.gameObject.activeInHierarchy);
        Assert.Equal("Your progress is saved.", world.Screens.quitPanel.message!.text);
    }
}
