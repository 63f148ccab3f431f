/*
 * Checks who hears a snake's score change when the snake goes back to the pool and when the HUD is
 * hidden or shown. Both tests count the listeners on callbackChangeScore and feed the player to
 * see that the HUD label follows.
 */
namespace Morvane.Tests.Screens;

public sealed class PooledPlayerScoreTests
{
    [Fact]
    public void A_snake_that_was_the_player_comes_back_as_a_bot_heard_by_its_driver_only()
    {
        using var world = ScreensWorld.InMatch();
        var first = world.Player;
        // The leader is given back to the pool first, so the next match hands it out as a bot.
        first.AddScore(5000);
        // Gives the ranking time to take in the 5000 points; the next check confirms first place
        // before the snake dies.
        world.Host.RunFrames(70);
        Assert.Equal(1, first.rank);
        first.forceDie = true;
        world.DeclineReviveAndPlayAgain();
        Assert.True(world.Hud.gameObject.activeSelf);

        var player = world.Player;
        Assert.NotSame(first, player);
        // The old player must be in the new match as another snake, or the checks below would
        // prove nothing about reuse.
        Assert.Contains(first, world.Game.match.listSnake);
        Assert.True(first.gameObject.activeSelf);

        var driver = first.ai!.GetComponent<SnakeAgent7>()!;
        // Baselines taken before feeding: the driver must gain exactly 20 while the label keeps
        // its text.
        var before = driver.currentScore;
        var label = world.Hud.score!.text;
        first.EatFood(20);
        Assert.Equal(before + 20, driver.currentScore);
        Assert.Equal(label, world.Hud.score.text);
        // Its own driver is the one listener left on the former player.
        Assert.Equal(1, first.callbackChangeScore.eventSubject.ListenerCount);

        player.EatFood(37);
        Assert.Equal(((int)player.score).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Hud.score.text);
    }

    [Fact]
    public void The_hud_listens_to_the_player_only_while_it_is_shown()
    {
        using var world = ScreensWorld.InMatch();
        var player = world.Player;
        Assert.Equal(2, player.callbackChangeScore.eventSubject.ListenerCount);
        world.Screens.SetActiveGamePlay(false);
        Assert.Equal(1, player.callbackChangeScore.eventSubject.ListenerCount);
        // Counts run 2, 1, 2. A hide that failed to unsubscribe would leave 3 or more here.
        world.Screens.SetActiveGamePlay(true);
        world.Screens.SetActiveGamePlay(false);
        world.Screens.SetActiveGamePlay(true);
        Assert.Equal(2, player.callbackChangeScore.eventSubject.ListenerCount);
        player.EatFood(41);
        Assert.Equal(((int)player.score).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Hud.score!.text);
    }
}
