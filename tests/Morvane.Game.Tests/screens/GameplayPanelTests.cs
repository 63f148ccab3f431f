/*
 * Checks the in-match HUD: leaderboard rows, power-up buttons, score label and survival bar. Tests
 * start a match through ScreensWorld, change scores, stock or mode, and read the labels.
 * RankPlayer is the shared helper that puts the player at a chosen place; sorting has to come
 * before the leaderboard update, as the rows show the sorted list.
 */
namespace Morvane.Tests.Screens;

public sealed class GameplayPanelTests
{
    /// <summary>Scores the match so the player lands at <paramref name="place"/> (1-based).</summary>
    private static void RankPlayer(ScreensWorld world, int place)
    {
        var list = world.Game.match.listSnake;
        var player = world.Player;
        var bots = list.Where(s => s != player).ToList();
        // Bots sit ten points apart, and those from the wanted place on drop ten more to open a
        // gap. For place 3 the bots get 5000, 4990, 4970 and so on, and the player's 4975 fits
        // between the second and third.
        for (var i = 0; i < bots.Count; i++)
            bots[i].score = 5000 - i * 10 - (i >= place - 1 ? 10 : 0);
        player.score = 5000 - (place - 1) * 10 - 5;
        world.Hud.SortRank();
        world.Hud.UpdateLeaderBoard();
        Assert.Equal(place, player.rank);
    }

    [Fact]
    public void A_player_below_the_ten_rows_takes_the_last_one_with_their_true_place_in_green()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.PlayerName = "Me");
        var rows = world.Hud.leaderBoards;
        Assert.Equal(10, rows.Length);
        RankPlayer(world, 14);
        var list = world.Game.match.listSnake;
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal($"{i + 1}.", rows[i].rankSnake.text);
            Assert.Equal(list[i].nameSnake, rows[i].nameSnake.text);
            Assert.Equal(((int)list[i].score).ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].scoreSnake.text);
        }
        // The tenth row shows place 14, not 10, because the player is outside the rows and
        // replaces whoever was tenth.
        Assert.Equal("14.", rows[9].rankSnake.text);
        Assert.Equal("Me", rows[9].nameSnake.text);
        Assert.Equal(LeaderBoardItem.PlayerColor, rows[9].nameSnake.color);
        Assert.Equal(Color.white, rows[8].nameSnake.color);
    }

    [Fact]
    public void A_leading_player_keeps_the_top_row_colours()
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.PlayerName = "Me");
        var top = world.Hud.leaderBoards[0];
        // Taken before ranking, since filling the row could recolour it.
        var authored = top.nameSnake.color;
        RankPlayer(world, 1);
        Assert.Equal("1.", top.rankSnake.text);
        Assert.Equal("Me", top.nameSnake.text);
        Assert.Equal(authored, top.nameSnake.color);
        // Guards the check above: if both colours were equal, it could not tell whether the row
        // was recoloured.
        Assert.NotEqual(LeaderBoardItem.PlayerColor, authored);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_power_up_press_spends_one_of_the_stock_or_does_nothing_without_one(int stock)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.SpeedCount = stock);
        var button = world.Hud.speedBooter!;
        var usedBefore = PlayerData.SpeedUsed;
        var quests = 0;
        using var tracking = TrackingQuestManager.speedPowerup.AddListener(n => quests += n, null);
        world.Click(button.button);
        var effect = world.Player.speedBooter;
        Assert.Equal(stock == 1, effect.isActiveBooter);
        Assert.Equal(0, PlayerData.SpeedCount);
        Assert.Equal("0", button.number.text);
        // The stock of 0 or 1 doubles as the expected number of uses, quest steps and analytics
        // events, so an empty press must leave no trace in any of them.
        Assert.Equal(usedBefore + stock, PlayerData.SpeedUsed);
        Assert.Equal(stock, quests);
        Assert.Equal(stock, world.Analytics.events.Count(e => e == "UsePowerup: Powerup=Speed"));
        if (stock == 1)
        {
            // One frame updates the progress ring, which must still be nearly full right after the
            // press.
            world.Host.Step();
            Assert.InRange(button.progress!.fillAmount, 0.9f, 1f);
        }
    }

    [Fact]
    public void The_score_label_follows_the_player_and_the_rank_is_kept_when_the_hud_hides()
    {
        using var world = ScreensWorld.InMatch();
        world.Player.AddScore(123.9f);
        // The label cuts the fraction off instead of rounding, so the .9 is not shown.
        Assert.Equal(((int)world.Player.score).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Hud.score!.text);
        RankPlayer(world, 7);
        // Hiding the HUD is what saves the rank to the profile, where the rating and gift offers
        // read it later.
        world.Screens.SetActiveGamePlay(false);
        Assert.Equal(7, PlayerData.LastTimeRank);
    }

    [Theory]
    [InlineData(Mode.Infinity, false)]
    [InlineData(Mode.Survival, true)]
    public void The_survival_bar_shows_only_in_survival_matches(Mode mode, bool shown)
    {
        using var world = ScreensWorld.InMatch();
        // The bar is decided when the HUD is shown, so it is hidden first, the mode is switched,
        // and then it is shown again.
        world.Screens.SetActiveGamePlay(false);
        world.Game.gameManager.mode = mode;
        world.Screens.SetActiveGamePlay(true);
        Assert.Equal(shown, world.Hud.survival!.activeSelf);
    }
}
