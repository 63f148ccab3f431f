namespace Morvane.Tests.Screens;

public sealed class MatchStoryTests
{
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(7.9f, "0:07")]
    [InlineData(60f, "1:00")]
    [InlineData(765.2f, "12:45")]
    [InlineData(3725f, "62:05")]
    [InlineData(-1f, "0:00")]
    public void The_time_alive_reads_as_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, MatchStory.Clock(seconds));

    /// <summary>Seconds of play in which the player, out of harm's way, goes round a small square with the arrow keys.</summary>
    private static void PlaySafely(ScreensWorld world, int seconds)
    {
        KeyCode[] turns = [KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow];
        for (var s = 0; s < seconds; s++)
        {
            world.Player.timeCanNotDie = 2;
            world.Host.Input.SetKey(turns[s % 4], true);
            world.Host.RunSeconds(1);
            world.Host.Input.SetKey(turns[s % 4], false);
        }
    }

    /// <summary>
    /// Steers the player at the middle of the nearest bot's body until the collision takes it,
    /// every other body made harmless meanwhile (a snake still protected cannot be run into);
    /// the bot's name at that moment.
    /// </summary>
    private static string RunIntoABot(ScreensWorld world)
    {
        var player = world.Player;
        var bot = world.Game.match.listSnake
            .Where(s => s != player && s.gameObject.activeSelf && s.isActiveInCamera && s.listPosBody.Length > 6)
            .OrderBy(s => Vector3.Distance(s.headSnake.transform.position, player.headSnake.transform.position))
            .First();
        for (var frame = 0; frame < 64 * 20; frame++)
        {
            foreach (var other in world.Game.match.listSnake.Where(s => s != player && s != bot))
                other.timeCanNotDie = 100;
            player.timeCanNotDie = 0;
            player.SetPosTarget(bot.listPosBody[bot.listPosBody.Length / 2]);
            world.Host.Step();
            if (player.isDie || !player.gameObject.activeSelf)
                return bot.nameSnake;
        }
        Assert.Fail("the player should have run into the bot");
        return "";
    }

    [Fact]
    public void The_result_says_who_killed_the_player_the_place_and_the_time_alive_over_both_lives()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.NumberReviceFree = 1);
        // 30 s in the first life, a pause of 20 s that does not count, then a revive and 12 s more.
        PlaySafely(world, 10);
        world.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(20);
        world.Click(world.Screens.pausePanel!.resumeButton);
        PlaySafely(world, 20);
        var firstLife = world.Game.match.timePlayGame;
        world.Player.forceDie = true;
        world.Host.RunFrames(3 + 66);
        world.Click(world.Screens.revivePanel!.reviveButtonFree);
        var revivedAt = world.Game.match.timePlayGame;
        PlaySafely(world, 12);
        var killer = RunIntoABot(world);
        var secondLife = world.Game.match.timePlayGame - revivedAt;
        var steering = secondLife - 12;
        world.Host.RunFrames(70);
        world.Host.RunSeconds(2.1f);
        world.Click(world.Screens.revivePanel.noThankButton);

        var result = world.Screens.resultPanel!;
        Assert.True(world.Screens.isActiveResult);
        Assert.Equal("KILLED BY " + killer, result.textCause!.text);
        Assert.Equal($"PLACE: {PlayerData.LastTimeRank}", result.textPlace!.text);
        // 30 s and 12 s of play and the run into the bot: not the pause, not the time dead.
        Assert.InRange(firstLife, 30f, 30.2f);
        Assert.Equal("ALIVE: " + MatchStory.Clock(30 + 12 + steering), result.textTimeAlive!.text);
    }

    [Fact]
    public void A_kill_by_the_player_shows_its_notice_a_moment_then_it_fades_away()
    {
        using var world = ScreensWorld.InMatch();
        var notice = world.Hud.killNotice!;
        Assert.False(notice.gameObject.activeSelf);
        var player = world.Player;
        var victim = world.Game.match.listSnake.First(s => s != player && s.gameObject.activeSelf);
        player.KillSnakeEnemy(victim);
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal("KILLED " + victim.nameSnake, notice.text.text);
        world.Host.RunSeconds(1);
        Assert.Equal(1f, notice.group.alpha);
        world.Host.RunSeconds(KillNotice.ShowSeconds);
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void A_survival_win_reads_last_one_standing()
    {
        // A returning player: a new player's start leaves no bot in play to die at once.
        using var world = ScreensWorld.AtHome(() =>
        {
            PlayerData.Level = 3;
            PlayerData.InfinityCount = BeginnerRules.FIRST_MATCHES;
        });
        world.Click(world.OpenModes().survivalButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        var player = world.Player;
        foreach (var bot in world.Game.match.listSnake.Where(s => s != player).Skip(1))
            bot.gameObject.SetActive(false);
        world.Game.match.listSnake.First(s => s != player && s.gameObject.activeSelf).forceDie = true;
        world.Host.RunFrames(70);
        Assert.True(world.Screens.isActiveResult);
        Assert.Equal("LAST ONE STANDING", world.Screens.resultPanel!.textCause!.text);
        Assert.Equal("TOP: 1", world.Screens.resultPanel.textScore.text);
    }
}
