using Morvane.Tests.Screens;

namespace Morvane.Tests.Arena;

/// <summary>A profile's first three matches run under a new player's rules, played through the real screens.</summary>
public sealed class BeginnerRulesTests
{
    // The start grid is 8 × 8 cells of 156 / 8 = 19.5 units, each start shifted by at most 0.5 on each axis.
    private const float Cell = 19.5f;
    private const float Shift = 0.5f;

    [Fact]
    public void The_first_runs_player_starts_in_a_clear_cell_off_the_edge()
    {
        using var world = new ScreensWorld();
        world.Host.Step();
        var match = world.Game.match;
        Assert.True(match.isBeginnerMatch);
        var player = world.Player.startPoint;
        // Columns and rows 1 to 6 of 0 to 7: cell centres at most 2.5 cells from the middle.
        Assert.InRange(MathF.Abs(player.X), 0, 2.5f * Cell + Shift);
        Assert.InRange(MathF.Abs(player.Y), 0, 2.5f * Cell + Shift);
        foreach (var bot in match.listSnake.Where(s => s != world.Player))
        {
            // The eight cells around the player's are empty: every bot is two cells away on some axis.
            var apart = MathF.Max(MathF.Abs(bot.startPoint.X - player.X), MathF.Abs(bot.startPoint.Y - player.Y));
            Assert.True(apart >= 2 * Cell - 2 * Shift, $"bot {bot.id} starts {apart:F1} units from the player");
        }
    }

    [Fact]
    public void The_first_runs_protection_waits_for_the_name_dialog_and_no_bot_is_placed_behind_it()
    {
        using var world = new ScreensWorld();
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 1);
        var dialog = world.Screens.tutorialPanel!;
        Assert.True(dialog.gameObject.activeSelf);
        var match = world.Game.match;
        var starts = match.listSnake.Select(s => s.startPoint).ToArray();

        // Five seconds with the dialog up: the match is frozen, and the density rule places nobody.
        world.Host.RunSeconds(5);
        Assert.Equal(starts, match.listSnake.Select(s => s.startPoint).ToArray());

        // The 1.5 s of loading took nothing from the player's 4 s of protection.
        world.Click(dialog.buttonOK);
        var protectedFrames = 2;
        while (world.Player.canNotDie && protectedFrames < 10 * 64)
        {
            world.Host.Step();
            protectedFrames++;
        }
        Assert.InRange(protectedFrames * ScreensWorld.FrameSeconds, 4 - 2 * ScreensWorld.FrameSeconds, 4 + 2 * ScreensWorld.FrameSeconds);
    }

    [Fact]
    public void A_new_players_bots_stay_at_the_low_end_of_their_strength_whatever_the_rank()
    {
        using var world = ScreensWorld.InMatch();
        var match = world.Game.match;
        Assert.True(match.isBeginnerMatch);
        world.Host.RunSeconds(10);
        foreach (var bot in match.listSnake.Where(s => s != world.Player))
        {
            // A quarter of the strength range at most: decision periods lerp(20, 4, 0..0.25) = 20..16.
            Assert.InRange(bot.aiSmart, 0, 0.25f);
            Assert.InRange(bot.decisionPeriod, 16, 20);
            // The ranking ran ten times; the player's rank lifted nobody.
            Assert.Equal(bot.aiSmart, bot.currentPercentAI);
        }
    }

    // Matches counted before the one started from home: the profile's third is the last gentle one.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(40, false)]
    public void Only_a_profiles_first_three_matches_run_under_a_new_players_rules(int played, bool beginner)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.InfinityCount = played);
        var match = world.Game.match;
        Assert.Equal(beginner, match.isBeginnerMatch);
        // Level 1 puts a quarter of the bots at full strength (period 4) under the usual rules.
        var full = match.listSnake.Count(s => s != world.Player && s.aiSmart == 1 && s.decisionPeriod == 4);
        if (beginner)
            Assert.Equal(0, full);
        else
            Assert.InRange(full, 1, 48);
    }

    // Training and the online arenas run matches without a local player on a fresh profile.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_without_a_local_player_plays_by_the_usual_rules_on_a_fresh_profile(bool sharedArena)
    {
        using var world = new GameWorld();
        world.Match.isSharedArena = sharedArena;
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        Assert.False(world.Match.isBeginnerMatch);
        Assert.Contains(world.Match.listSnake, s => s.aiSmart == 1 && s.decisionPeriod == 4);
    }

    [Fact]
    public void The_fourth_match_after_three_gentle_ones_plays_as_any_later_match()
    {
        var fourth = FingerprintOfTheMatchAfterTheThird(countedBeforeIt: 3);
        // The same launch on a profile far past its first matches: the usual rules play the
        // fourth match exactly as they play the fortieth.
        var fortieth = FingerprintOfTheMatchAfterTheThird(countedBeforeIt: 39);
        Assert.Equal(fortieth, fourth);
    }

    // The profile's third match, played into the wall; then the result and PLAY again, with the
    // profile counting the given matches before the new one; its fingerprint 20 s in.
    private static string FingerprintOfTheMatchAfterTheThird(int countedBeforeIt)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.InfinityCount = 2);
        Assert.True(world.Game.match.isBeginnerMatch);
        world.SteerIntoTheWall();
        world.Host.RunSeconds(2.2f);
        PlayerData.InfinityCount = countedBeforeIt;
        world.DeclineReviveAndPlayAgain();
        Assert.False(world.Game.match.isBeginnerMatch);
        world.Host.RunSeconds(20);
        return MatchFingerprint.Of(world.Game.match).ToString("x16");
    }
}
