/*
 * Checks the rules that differ by mode or by saved progress: the shrinking survival border, bot
 * strength, power-up times and the arena's theme. Saved values are set in the callback given to
 * ProgressionWorld and config tables are replaced on the world, both before StartMatch, which
 * applies them to the match. Border tests then sample the match at fixed times, mostly in the
 * middle of a wait, where a frame more or less changes nothing.
 */
using Morvane.Tests.Progression;

namespace Morvane.Tests.Arena;

public sealed class ModeRulesTests
{
    /// <summary>
    /// Starts a survival match whose border goes from 80 to a half-size of 20 in the given number
    /// of equal stages, each one a wait followed by a shrink. The config has to be in place before
    /// StartMatch. The caller owns the returned world and disposes it.
    /// </summary>
    private static ProgressionWorld SurvivalWith(int stages, float wait = 1, float shrink = 1)
    {
        // A returning player's survival match: a new player's first matches are gentler.
        var world = new ProgressionWorld(() => PlayerData.InfinityCount = BeginnerRules.FIRST_MATCHES);
        world.Match.survivalModeConfig = new SurvivalModeConfig { numberBo = stages, minBo = new Vector2(20, 20), timeWait = wait, timeBo = shrink };
        world.Game.StartMatch(Mode.Survival);
        return world;
    }

    [Fact]
    public void The_survival_border_waits_then_shrinks_in_even_stages_down_to_its_last_size()
    {
        using var world = SurvivalWith(4);
        var match = world.Match;
        world.Host.RunSeconds(0.5f);
        Assert.Equal(80, match.maxX);
        // A float as third argument is a tolerance, whereas an int would be a number of decimals.
        Assert.Equal(0.5f, match.timeWaitPercent, 0.05f);
        // The first stage is taken off the count as soon as its wait begins, so three of four are
        // left.
        Assert.Equal(3, match.numberBo);

        world.Host.RunSeconds(1f);
        Assert.Equal(0.5f, match.timeBoPercent, 0.05f);
        // At 1.5 s the first shrink is half done: a stage is (80 - 20) / 4 = 15 units, and 80 -
        // 7.5 = 72.5. The wide tolerance allows for the border moving 15 units a second at this
        // moment.
        Assert.Equal(72.5f, match.maxX, 0.5f);

        // Each stage is 1 s of waiting and 1 s of shrinking; half-way through each next wait the stage is done.
        var expected = new[] { 65f, 50f, 35f, 20f };
        // Brings the clock to 2.5 s, the middle of the second wait; the loop then samples at 2.5,
        // 4.5, 6.5 and 8.5 s.
        world.Host.RunSeconds(1f);
        foreach (var half in expected)
        {
            Assert.Equal(half, match.maxX, 0.01f);
            Assert.Equal(-half, match.minX, 0.01f);
            Assert.Equal(half, match.maxY, 0.01f);
            Assert.Equal(-half, match.minY, 0.01f);
            world.Host.RunSeconds(2f);
        }
        Assert.Equal(0, match.numberBo);
        // Two seconds after the last sample the border still stands at 20, so it stops once the
        // stages are used up.
        Assert.Equal(20, match.maxX, 0.01f);
    }

    [Fact]
    public void Heads_beyond_the_shrinking_border_die()
    {
        using var world = SurvivalWith(4, wait: 0.5f, shrink: 0.5f);
        // Four stages of 0.5 s + 0.5 s end at 4 s, so the border has been at 20 for half a second.
        world.Host.RunSeconds(4.5f);
        var match = world.Match;
        var alive = match.listSnake.Where(s => s.gameObject.activeSelf && !s.isDie).ToList();

        // At least one survivor keeps the position check from passing on an empty list, and at
        // most 40 shows that snakes did die.
        Assert.InRange(alive.Count, 1, 40);
        Assert.All(alive, snake =>
        {
            var head = snake.headSnake.transform.position;
            Assert.InRange(head.X, -20f, 20f);
            Assert.InRange(head.Y, -20f, 20f);
        });
    }

    [Fact]
    public void A_new_survival_match_starts_its_border_again_from_the_full_arena()
    {
        using var world = SurvivalWith(4);
        world.Host.RunSeconds(4.5f);
        // Two stages are done after 4.5 s, 80 - 2 * 15 = 50, so the restart below has something to
        // undo.
        Assert.Equal(50, world.Match.maxX, 0.01f);

        world.Manager.Replay();
        world.Host.RunSeconds(0.5f);

        Assert.Equal(80, world.Match.maxX);
        Assert.Equal(3, world.Match.numberBo);
        // 2.5 s into the new match one stage is done, which shows that the timers restarted along
        // with the size.
        world.Host.RunSeconds(2f);
        Assert.Equal(65, world.Match.maxX, 0.01f);
    }

    [Fact]
    public void Without_stages_the_survival_border_never_moves()
    {
        using var world = SurvivalWith(0);
        // Longer than the 2 s that one stage of waiting and shrinking would take.
        world.Host.RunSeconds(3f);
        Assert.Equal(80, world.Match.maxX);
        Assert.Equal(-80, world.Match.minY);
    }

    [Fact]
    public void Every_survival_bot_plays_at_full_strength()
    {
        using var world = SurvivalWith(0);
        var bots = world.Match.listSnake.Where(s => s != world.Match.snakePlayer).ToList();
        // The 50 snakes less the player.
        Assert.Equal(49, bots.Count);
        Assert.All(bots, bot =>
        {
            Assert.Equal(1, bot.aiSmart);
            Assert.Equal(4, bot.decisionPeriod);
        });
    }

    /// <summary>
    /// The times are 5, 6, 7 and 8 s for levels 0 to 3. Level 2 gives 7, level 9 is held at the
    /// last entry, 8, and level -3 at the first, 5. The second row changes only the magnet level,
    /// which must leave the speed time alone.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 7)]
    [InlineData(2, 4, 7)]
    [InlineData(9, 0, 8)]
    [InlineData(-3, 0, 5)]
    public void A_power_up_lasts_the_time_of_its_upgrade_level_clamped_into_the_list(int speedLevel, int magnetLevel, float seconds)
    {
        using var world = new ProgressionWorld(() =>
        {
            PlayerData.SpeedLevel = speedLevel;
            PlayerData.MagnetLevel = magnetLevel;
        });
        var table = world.Manager.boostesUpgrade;
        table.speedUpgrade = new[] { 5f, 6f, 7f, 8f }.Select((t, i) => new BoostData { level = i, time = t, coin = 100 * (i + 1) }).ToList();

        world.Game.StartMatch(Mode.Infinity);

        var data = world.Match.snakeDataConfig;
        Assert.Equal(seconds, data.timeSpeedBooter);
        // Compared with the table's own lookup, since the magnet times are not replaced here.
        Assert.Equal(BoostesUpgrade.GetByLevel(table.magnetUpgrade, magnetLevel).time, data.timeMagnetBooter);
        Assert.Equal(seconds, world.Match.snakePlayer!.speedBooter.GetMaxTime());
    }

    /// <summary>
    /// In the last column -1 and -2 stand for the infinity and survival themes; other values index
    /// the festival themes. Event 7 is past the end and gets the last one, index 2.
    /// </summary>
    [Theory]
    [InlineData(Mode.Infinity, 0, -1)]
    [InlineData(Mode.Survival, 0, -2)]
    [InlineData(Mode.Festival, 1, 1)]
    [InlineData(Mode.Festival, 7, 2)]
    public void Each_mode_dresses_the_arena_in_its_theme(Mode mode, int festivalEventId, int festivalTheme)
    {
        using var world = new ProgressionWorld(() => PlayerData.FestivalEventId = festivalEventId);
        var themes = world.Manager.themeConfig;
        // The row for event 7 expects index 2, which is the last theme only while there are three.
        Assert.Equal(3, themes.festival.Length);

        world.Game.StartMatch(mode);

        var expected = festivalTheme switch
        {
            -1 => themes.infinity,
            -2 => themes.survival,
            _ => themes.festival[festivalTheme],
        };
        // Checks for the same object, so a different theme with equal values would not pass.
        Assert.Same(expected, world.Match.theme);
        Assert.Same(expected.backGround, world.Match.backGround!.sprite);
    }

    [Theory]
    [InlineData(0, 0, "harvest-moon")]
    [InlineData(0, 1, "frostfall")]
    [InlineData(0, 2, "tidepool")]
    [InlineData(1, 0, "amber-fields")]
    [InlineData(1, 1, "snowglobe")]
    [InlineData(1, 2, "kelp-forest")]
    public void A_festival_match_wears_the_theme_of_its_event_in_each_theme_set(int themeSet, int festivalEventId, string theme)
    {
        // Events: 0 "Harvest Moon", 1 "Frost Lights", 2 "Tide Carnival".
        using var world = new ProgressionWorld(() =>
        {
            // The theme set is chosen in the callback, together with the event, so both are set
            // before the match starts.
            GameConfig.INDEX_THEME_CONFIG.value = themeSet;
            PlayerData.FestivalEventId = festivalEventId;
        });

        world.Game.StartMatch(Mode.Festival);

        Assert.Equal(theme, world.Match.theme!.key);
        // Each festival event needs a theme of its own in the chosen set; with fewer themes, later
        // events would share the last one.
        Assert.Equal(world.Manager.festivalQuestList.Count, world.Manager.themeConfig.festival.Length);
    }
}
