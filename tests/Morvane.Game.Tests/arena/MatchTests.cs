/*
 * Checks the course of a match: filling the start grid, deaths, revives, places in survival,
 * leaving, and a ten-minute soak run. Tests run StartMatch first and then cause events by hand,
 * either through PlayerDie for the player or by setting isDie and calling UpdateStateDie for a
 * bot. The player's end runs as endGameRoutine over several frames, so tests that look at its
 * result step the host for 1.2 s first. Survival tests use the screens world, because they also
 * check which screen opens.
 */
namespace Morvane.Tests.Arena;

public class MatchTests
{
    /// <summary>
    /// The number of snakes stops at 50 even with 64 cells, while 36 cells give only 36 snakes.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 50)]
    [InlineData(6, 6, 36)]
    public void The_start_grid_places_one_snake_per_free_cell(int across, int down, int expected)
    {
        using var world = new GameWorld();
        var spawner = world.Match.spawnBotManager;
        spawner.numberRandomX = across;
        spawner.numberRandomY = down;
        world.Game.StartMatch(Mode.Infinity);

        var snakes = world.Match.listSnake;
        Assert.Equal(expected, snakes.Count);
        // Ids run from 0 without gaps or duplicates; sorting first leaves their order in the list
        // open.
        Assert.Equal(Enumerable.Range(0, expected), snakes.Select(s => s.id).OrderBy(i => i));
        Assert.All(snakes, s => Assert.InRange(s.startPoint.X, -78, 78));
        // The player takes the first entry, and its AI object is switched off so that it does not
        // steer against the input.
        Assert.Same(snakes[0], world.Match.snakePlayer);
        Assert.False(snakes[0].ai!.activeSelf);
        Assert.Equal(PlayerData.PlayerName, snakes[0].nameSnake);
    }

    [Fact]
    public void A_match_without_a_player_moves_every_bot_and_skips_the_camera_rules()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        world.Host.RunFrames(30);
        Assert.Null(world.Match.snakePlayer);
        // Without the active-area step nobody is parked off camera.
        Assert.All(world.Match.listSnake, s => Assert.True(s.isActiveInCamera));
        // With no player to centre on, the active count must cover each snake in play, not just
        // those near a camera.
        Assert.Equal(world.Match.listSnake.Count(s => s.gameObject.activeSelf), world.Match.numberActiveAI);
    }

    [Fact]
    public void A_revive_keeps_half_of_the_score()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var player = world.Match.snakePlayer!;
        // Tops the score up to exactly 800 whatever the player started with, so half is 400.
        player.AddScore(800 - player.score);
        world.Match.Revive();
        Assert.Equal(400, player.score);
        Assert.Equal(1, PlayerData.Revive);
        Assert.Equal(4, player.timeCanNotDie);
    }

    [Fact]
    public void A_second_player_death_starts_no_second_end_routine()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var match = world.Match;
        // The clip is needed for the count below: one sound shows that the second call stopped
        // before playing anything.
        match.audioClipDie = new AudioClip("die", new float[10], 1, 10);
        var sounds = 0;
        var handle = EventManager.playAudioE.AddListener(_ => sounds++, null);

        match.PlayerDie();
        var routine = match.endGameRoutine;
        match.PlayerDie();

        handle.Dispose();
        Assert.NotNull(routine);
        Assert.Same(routine, match.endGameRoutine);
        Assert.Equal(1, sounds);
    }

    /// <summary>
    /// The place is the number of others alive plus one: 12 give place 13 and a revive, 9 give
    /// place 10 and go straight to the result.
    /// </summary>
    [Theory]
    [InlineData(12, 13, true)]
    [InlineData(9, 10, false)]
    public void In_survival_the_player_takes_a_place_and_a_revive_needs_ten_alive(int othersAlive, int place, bool revive)
    {
        using var world = AtHome();
        world.Game.StartMatch(Mode.Survival);
        var match = world.Game.match;
        var player = match.snakePlayer!;
        // The bots out of the match went out last place first, as deaths hand the places out.
        var gone = match.listSnake.Where(s => s != player).Skip(othersAlive).ToList();
        for (var i = 0; i < gone.Count; i++)
        {
            // Places run down from countSnake by one for each bot gone, so the player's place
            // comes after theirs.
            gone[i].top = GamePlayManager.countSnake - i;
            gone[i].gameObject.SetActive(false);
        }
        // Switched off before PlayerDie, so the player is not among the snakes still in play when
        // its place is worked out.
        player.gameObject.SetActive(false);

        match.PlayerDie();
        // Long enough for the end routine to run out and open its screen; the null check below
        // confirms that it ended.
        world.Host.RunSeconds(1.2f);

        Assert.Equal(place, player.top);
        Assert.Equal(place, player.rank);
        Assert.Equal(revive, world.Screens.isActiveRevive);
        Assert.Equal(!revive, world.Screens.isActiveResult);
        Assert.Null(match.endGameRoutine);
    }

    [Fact]
    public void The_last_bot_dying_in_survival_hands_the_player_the_win()
    {
        using var world = AtHome();
        world.Game.StartMatch(Mode.Survival);
        var match = world.Game.match;
        var player = match.snakePlayer!;
        var bots = match.listSnake.Where(s => s != player).ToList();
        // Leaves bots[0] and the player in play, so the next death decides the match.
        foreach (var bot in bots.Skip(1))
        {
            bot.isDie = true;
            bot.UpdateStateDie();
        }
        // Two snakes remain after this death and it takes place 2. The last bot then takes 1, and
        // the player is given 1 as the winner without dying.
        Assert.Equal(2, bots[^1].top);
        bots[0].isDie = true;
        bots[0].UpdateStateDie();

        Assert.Equal(1, bots[0].top);
        Assert.Equal(1, player.top);
        Assert.Equal(1, player.rank);
        world.Host.RunSeconds(1.2f);
        Assert.True(world.Screens.isActiveResult);
    }

    private static Screens.ScreensWorld AtHome() => Screens.ScreensWorld.AtHome();

    /// <summary>
    /// The comeback happens inside UpdateStateDie, with no step in between and on the same snake
    /// object. Unlike a revived player, who keeps half, the bot starts from zero, with the same 4 s
    /// of protection.
    /// </summary>
    [Fact]
    public void An_infinity_bot_comes_back_at_once_with_nothing()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var bot = world.Match.listSnake[5];
        bot.AddScore(1000);
        bot.isDie = true;
        bot.UpdateStateDie();
        Assert.True(bot.gameObject.activeSelf);
        Assert.Equal(0, bot.score);
        Assert.Equal(4, bot.timeCanNotDie);
    }

    [Fact]
    public void Leaving_the_match_returns_every_snake_and_pellet_to_the_pool()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        world.Host.RunFrames(10);
        world.Game.LeaveMatch();
        Assert.Empty(world.Match.listSnake);
        var pellets = SmartPool.Instance!.GetPool(world.Game.templates.pellet);
        // nextId counts the objects the pool has made, so equality with the inactive ones means
        // none is still out.
        Assert.Equal(pellets.nextId, pellets.inactive.Count);
        var snakes = SmartPool.Instance.GetPool(world.Game.templates.snake);
        Assert.Equal(snakes.nextId, snakes.inactive.Count);

        world.Game.StartMatch(Mode.Infinity);
        Assert.Equal(50, world.Match.listSnake.Count);
        // The second match took its 50 snakes from the pool; a single new one would have raised
        // nextId.
        Assert.Equal(50, snakes.nextId);
    }

    [Fact]
    public void Ten_minutes_of_a_seeded_match_keep_every_snake_consistent()
    {
        using var world = new GameWorld(seed: 11, frameSeconds: 1f / 30f);
        using var log = new LogCapture();
        // With a panel attached, the match also runs its HUD updates, and errors logged there fail
        // the test too.
        var hud = new GameObject("HUD").AddComponent<GameplayPanel>();
        world.Game.uiManager.gameplayPanel = hud;
        world.Game.StartMatch(Mode.Infinity);
        var match = world.Match;
        var player = match.snakePlayer!;
        var pellets = SmartPool.Instance!.GetPool(world.Game.templates.pellet);
        var segments = SmartPool.Instance.GetPool(world.Game.templates.bodySegment);
        var segmentsAtFiveMinutes = 0;
        var pelletsAtFiveMinutes = 0;
        for (var frame = 1; frame <= 600 * 30; frame++)
        {
            // The five-minute counts serve only the failure messages, to show whether a pool was
            // still growing.
            if (frame == 300 * 30)
            {
                segmentsAtFiveMinutes = segments.nextId;
                pelletsAtFiveMinutes = pellets.nextId;
            }
            // A scripted player: wide circles, a revive whenever it dies.
            var t = frame / 30f;
            player.SetDirectionTarget(MathF.Cos(t * 0.4f), MathF.Sin(t * 0.4f));
            if (!player.gameObject.activeSelf && match.endGameRoutine == null)
                match.Revive();
            world.Host.Step();
            // The checks below run once per simulated second, 600 times in all; the steering and
            // the step run each frame.
            if (frame % 30 != 0)
                continue;
            // The ranks must be exactly 1 to n, so ties and gaps both fail.
            var ranks = match.listSnake.Select(s => s.rank).OrderBy(r => r).ToArray();
            Assert.Equal(Enumerable.Range(1, match.listSnake.Count), ranks);
            foreach (var snake in match.listSnake)
            {
                // A snake out of play must have given back its segments and cleared its path, or
                // the pool would grow with each death.
                if (!snake.gameObject.activeSelf)
                {
                    Assert.Empty(snake.bodySnakeChild);
                    Assert.Equal(0, snake.listPosBody.Length);
                }
                Assert.True(snake.score >= 0);
            }
        }
        // Deaths and comebacks reuse the same entries, so the list neither grows nor shrinks.
        Assert.Equal(50, match.listSnake.Count);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Pools stay bounded: segments never exceed what the bodies in play can hold, and the
        // pellets dropped by the dead (which lie until eaten) stay within a field's worth.
        var maxBody = match.snakeDataConfig.maxBody;
        Assert.True(segments.nextId <= match.listSnake.Count * maxBody, $"segments grew from {segmentsAtFiveMinutes} to {segments.nextId}");
        Assert.True(pellets.nextId < 10000, $"pellets grew from {pelletsAtFiveMinutes} to {pellets.nextId}");
    }
}
