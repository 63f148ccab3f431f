/*
 * Checks how a match fills itself with bots: their strength, start score, name and skin, and how
 * the density rule later moves unseen ones into the camera's area. Most tests change the loaded
 * content first, then call StartMatch, then read listSnake, where the player's snake sits at index
 * 0 if there is one. Tests of running behaviour set ranks by hand and step the host a frame at a
 * time.
 */
namespace Morvane.Tests.Arena;

public class BotPopulationTests
{
    /// <summary>
    /// The first number is the percentage of bots at full strength, the second the roll. With 30, a
    /// roll of 0.2 falls inside the share and gives 1. A roll of 0.65 lies halfway through the
    /// rest, (0.65 - 0.3) / 0.7 = 0.5, and its period is halfway between 20 and 4, which is 12.
    /// </summary>
    [Theory]
    [InlineData(100, 0.99f, 1f, 4)]
    [InlineData(30, 0.2f, 1f, 4)]
    [InlineData(30, 0.65f, 0.5f, 12)]
    [InlineData(0, 1f, 1f, 4)]
    public void Start_strength_follows_the_levels_full_strength_share(int ai, float r, float smart, int period)
    {
        var (actualSmart, actualPeriod) = BotPopulation.StartStrength(ai, r);
        Assert.Equal(smart, actualSmart, 4);
        Assert.Equal(period, actualPeriod);
    }

    [Fact]
    public void A_level_with_full_strength_gives_every_bot_period_four()
    {
        using var world = new GameWorld().AsReturningPlayer();
        // Every row is set so that the result does not hang on the level in play. A returning
        // player is needed because a beginner's bots stay at or below 0.25.
        foreach (var row in world.Game.content.multipleConfig.currentLevelExpConfig.levelExpDatas)
            row.ai = 100;
        world.Game.StartMatch(Mode.Infinity);
        Assert.All(world.Match.listSnake, s =>
        {
            Assert.Equal(1, s.aiSmart);
            Assert.Equal(4, s.decisionPeriod);
        });
    }

    /// <summary>
    /// A rank takes the last entry that starts at or before it: 9 still gets the limit of rank 5,
    /// and 10 gets its own. Ranks before the first entry have no limit, shown as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1, int.MaxValue)]
    [InlineData(4, int.MaxValue)]
    [InlineData(5, 3000)]
    [InlineData(9, 3000)]
    [InlineData(10, 1000)]
    [InlineData(50, 1000)]
    public void Score_limits_start_at_the_first_listed_rank(int rank, int limit)
    {
        var config = new LimitScoreBotConfig
        {
            limitScoreBots = new[] { new LimitScoreBot { rank = 5, score = 3000 }, new LimitScoreBot { rank = 10, score = 1000 } },
        };
        Assert.Equal(limit, config.GetLimitScoreBotByRank(rank));
    }

    [Fact]
    public void A_start_score_above_its_ranks_limit_lands_just_under_it()
    {
        using var world = new GameWorld();
        var content = world.Game.content;
        // A single entry at rank 1 covers all ranks, so every bot meets the same limit of 1000.
        content.limitScoreBotConfig.limitScoreBots = new[] { new LimitScoreBot { rank = 1, score = 1000 } };
        var scores = content.multipleConfig.currentscoreBotConfig;
        // A flat curve at 1 takes rank out of the sum, so the start scores near 1500 set below all
        // exceed the limit.
        scores.curveScoreRank = AnimationCurve.Linear(new Vector2(0, 1), new Vector2(1, 1));
        foreach (var row in scores.listScoreBot)
        {
            row.minScoreTop1 = 1500;
            row.maxScoreTop1 = 1501;
        }
        world.Game.StartMatch(Mode.Infinity);
        var bots = world.Match.listSnake.Skip(1).ToList();
        Assert.All(bots, b => Assert.InRange(b.score, 800, 990));
        Assert.Equal(0, world.Match.listSnake[0].score);
    }

    [Fact]
    public void About_seventy_percent_of_bots_wear_a_listed_name()
    {
        using var world = new GameWorld(seed: 3);
        var listed = 0;
        var numbered = 0;
        for (var match = 0; match < 20; match++)
        {
            // Without a player every snake in the list is a bot, so the player's own name cannot
            // shift the share.
            world.Game.StartMatch(Mode.Infinity, withPlayer: false);
            foreach (var snake in world.Match.listSnake)
            {
                if (world.Game.content.botNames.Contains(snake.nameSnake))
                    listed++;
                else
                {
                    Assert.Matches("^Player[1-9][0-9]{0,3}$", snake.nameSnake);
                    numbered++;
                }
            }
            world.Game.LeaveMatch();
        }
        // Twenty matches are pooled because the share in a single match varies too much for such a
        // narrow range.
        Assert.InRange(listed / (double)(listed + numbered), 0.65, 0.75);
    }

    [Fact]
    public void No_bot_wears_the_players_skin()
    {
        using var world = new GameWorld();
        // The skin is chosen before StartMatch, since that call dresses both the player and the
        // bots.
        PlayerData.SkinLastUse = 3;
        world.Game.StartMatch(Mode.Infinity);
        Assert.Equal(3, world.Match.listSnake[0].skinId);
        Assert.All(world.Match.listSnake.Skip(1), s => Assert.NotEqual(3, s.skinId));
    }

    [Fact]
    public void In_the_corner_the_active_area_is_a_quarter_of_the_full_square()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var match = world.Match;
        // No frame runs between moving the camera and reading the limits, so they must follow it
        // at once. The clipped area is 38 × 38 = 1444, against 76 × 76 = 5776 for the full square.
        world.Game.arenaCamera.transform.position = new Vector3(80, 80, -10);
        var area = (match.maxActiveX - match.minActiveX) * (match.maxActiveY - match.minActiveY);
        Assert.Equal(1444, area, 2);
        Assert.Equal(5776, match.boundActiceCam, 2);
    }

    [Fact]
    public void The_density_rule_moves_one_unseen_bot_into_view_and_never_one_of_the_best_five()
    {
        using var world = new GameWorld().AsReturningPlayer();
        // Asking for 50 bots at every rank keeps the view short of its target, so the rule has a
        // reason to move one nearly every frame.
        foreach (var row in world.Game.content.multipleConfig.currentRankBotActiveConfig.rankBotActiveDatas)
            row.numberBot = 50;
        world.Game.StartMatch(Mode.Infinity);
        var list = world.Match.listSnake;
        var framesWithAMove = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            // Ranks are rewritten before each step to match list positions, so the best five are
            // indexes 0 to 4 and the index check below can stand for rank.
            for (var i = 0; i < list.Count; i++)
                list[i].SetRank(i + 1);
            world.Host.Step();
            // A bot brought into view was just re-initialised (its full 4 s of invulnerability are
            // left) and kept its score; a bot that died this frame came back with nothing.
            var moved = list.Where(s => s.timeCanNotDie == 4f && s.score > 0).ToList();
            Assert.True(moved.Count <= 1, $"{moved.Count} bots moved in one frame");
            if (moved.Count == 0)
                continue;
            framesWithAMove++;
            Assert.True(list.IndexOf(moved[0]) >= 5);
            Assert.True(moved[0].isActiveInCamera);
        }
        // The first frame still counts everyone as active; after that the area is refilled frame by frame.
        Assert.True(framesWithAMove >= 15, $"only {framesWithAMove} frames brought a bot in");
    }

    [Theory]
    // Tenth place is still the top ten: with revive 0.5 it keeps half of its 600 points.
    [InlineData(10, 300)]
    [InlineData(3, 300)]
    // Eleventh place and below keep them all.
    [InlineData(11, 600)]
    [InlineData(30, 600)]
    public void A_bot_moved_into_view_keeps_its_score_unless_it_is_in_the_top_ten(int rank, float expected)
    {
        using var world = new GameWorld().AsReturningPlayer();
        foreach (var row in world.Game.content.multipleConfig.currentRankBotActiveConfig.rankBotActiveDatas)
            row.numberBot = 50;
        world.Game.StartMatch(Mode.Infinity);
        var list = world.Match.listSnake;
        var data = world.Match.snakeDataConfig;
        data.revive = 0.5f;
        // No passive growth, so the only change to an unseen bot's score is the move.
        data.autoAddScore = Vector2.Zero;
        var moves = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            // Every bot the density rule may pick wears this rank and 600 points.
            for (var i = 5; i < list.Count; i++)
            {
                // Adding the difference brings the score to exactly 600 whether the bot had more
                // or less, so each frame starts from the same figure.
                list[i].AddScore(600 - list[i].score);
                list[i].SetRank(rank);
            }
            world.Host.Step();
            foreach (var moved in list.Skip(5).Where(s => s.timeCanNotDie == 4f && s.score > 0))
            {
                moves++;
                // A pellet swallowed in the same frame may add a point or two.
                Assert.InRange(moved.score, expected, expected + 3);
            }
        }
        // The range check above runs only when a bot moves, so this count keeps the test from
        // passing on no moves.
        Assert.True(moves >= 10, $"the density rule moved only {moves} bots in 20 frames");
    }

    [Fact]
    public void Bot_strength_follows_the_players_rank_and_only_changes_when_it_does()
    {
        using var world = new GameWorld().AsReturningPlayer();
        world.Game.StartMatch(Mode.Infinity);
        var match = world.Match;
        var weak = match.listSnake[3];
        var strong = match.listSnake[4];
        // One bot is below full strength and one at it, to show that the player's rank shortens or
        // lengthens only the weaker one's period.
        weak.aiSmart = weak.currentPercentAI = 0.2f;
        weak.decisionPeriod = 16;
        strong.aiSmart = strong.currentPercentAI = 1f;
        strong.decisionPeriod = 4;
        var player = match.snakePlayer!;
        player.SetRank(10);
        world.Host.Step();
        var period = weak.decisionPeriod;
        Assert.NotEqual(16, period);
        // 99 is a marker: it survives a step at an unchanged rank, and its loss after rank 11
        // shows the period was worked out anew. aiSmart stays 0.2 throughout, so the adjustment
        // does not build on itself.
        weak.decisionPeriod = 99;
        world.Host.Step();
        Assert.Equal(99, weak.decisionPeriod);

        player.SetRank(11);
        world.Host.Step();
        Assert.NotEqual(99, weak.decisionPeriod);
        Assert.Equal(0.2f, weak.aiSmart);
        Assert.Equal(4, strong.decisionPeriod);
    }
}
