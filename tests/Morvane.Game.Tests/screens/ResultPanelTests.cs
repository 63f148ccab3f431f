/*
 * Plays matches to their end in the real scene and checks what the result panel shows, pays out
 * and leads to. EndlessResult and SurvivalResultAtThird return a world with the result already
 * open; tests that need a festival match, or state changed while the match is still running, drive
 * the steps themselves. PlayerData, GameConfig and GameClock are static, so a test sets the values
 * it depends on, either in the profile callback or directly once the match has gone far enough not
 * to overwrite them.
 */
using System.Globalization;

namespace Morvane.Tests.Screens;

public sealed class ResultPanelTests
{
    /// <summary>
    /// A fixed moment handed to GameClock, so that elapsed periods come out exact and stored times
    /// can be compared for equality.
    /// </summary>
    private static readonly DateTime Now = new(2025, 6, 2, 12, 0, 0, DateTimeKind.Local);

    /// <summary>An endless match that ends with <paramref name="score"/> points: death, the revive declined, the result.</summary>
    private static ScreensWorld EndlessResult(float score, Action? profile = null)
    {
        var world = ScreensWorld.InMatch(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.NumberReviceFree = 0;
            // Runs after the defaults above, so a test's own values win over them.
            profile?.Invoke();
        });
        // AddScore adds to what the match has already given, so the difference is passed to land
        // on the wanted total.
        world.Player.AddScore(score - world.Player.score);
        world.DieAndDeclineRevive();
        return world;
    }

    /// <summary>A survival match started from the mode screen, in which the player goes out with two bots left: third place.</summary>
    private static ScreensWorld SurvivalResultAtThird(Action? profile = null)
    {
        var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.Level = 3;
            profile?.Invoke();
        });
        world.Click(world.OpenModes().survivalButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        var match = world.Game.match;
        var player = world.Player;
        // Two bots stay in, the others go out. Places are handed out from the bottom up: with 10
        // snakes, the seven that leave take 10 down to 4, so third place is what remains for the
        // player.
        var gone = match.listSnake.Where(s => s != player).Skip(2).ToList();
        for (var i = 0; i < gone.Count; i++)
        {
            gone[i].top = GamePlayManager.countSnake - i;
            gone[i].gameObject.SetActive(false);
        }
        player.forceDie = true;
        // Too few left to revive: the result opens directly.
        Assert.True(world.Host.RunUntil(() => world.Screens.isActiveResult || world.Screens.isActiveRevive, 64 * 5), "the match should end");
        // The wait above accepts either screen, so a revive offered by mistake fails here at once
        // instead of running into the time limit.
        Assert.False(world.Screens.isActiveRevive);
        Assert.True(world.Screens.isActiveResult);
        return world;
    }

    [Fact]
    public void A_survival_match_shows_the_finishing_place()
    {
        using var world = SurvivalResultAtThird();
        Assert.Equal(3, PlayerData.LastTimeRank);
        Assert.Equal("TOP: 3", world.Screens.resultPanel!.textScore.text);
    }

    /// <summary>
    /// 81.7 is cut to 81, not rounded to 82. Against a best of 81 it ties and still counts as a new
    /// best; against 82 it does not, and 82 stays stored.
    /// </summary>
    [Theory]
    [InlineData(81.7f, 0, "SCORE: 81", true)]
    [InlineData(81.7f, 81, "SCORE: 81", true)]
    [InlineData(81.7f, 82, "SCORE: 81", false)]
    public void An_endless_match_shows_the_truncated_score_and_the_new_best_from_an_equal_best_on(float score, int best, string text, bool newBest)
    {
        using var world = EndlessResult(score, () => PlayerData.BestScore = best);
        var result = world.Screens.resultPanel!;
        Assert.Equal(text, result.textScore.text);
        Assert.Equal(81, result.scorePlayer);
        Assert.Equal(newBest, result.newHighScore.activeSelf);
        Assert.Equal(Math.Max(best, 81), PlayerData.BestScore);
    }

    [Fact]
    public void Opening_the_result_credits_the_rank_reward_once_and_logs_the_match_end()
    {
        using var world = EndlessResult(40, () => PlayerData.Coin = 5);
        var result = world.Screens.resultPanel!;
        var rank = PlayerData.LastTimeRank;
        // The bots' scores decide the rank, so the expected row is looked up by the rank the match
        // stored rather than fixed in the test.
        var row = world.Game.content.rankRewardConfig.GetDataByRank(rank);
        Assert.Equal(row.exp.ToString(CultureInfo.InvariantCulture), result.textEXP.text);
        Assert.Equal(row.coin.ToString(CultureInfo.InvariantCulture), result.textCoin.text);
        // The balance started at 5, so crediting the row a second time would show up here.
        Assert.Equal(5 + row.coin, PlayerData.Coin);
        Assert.Equal("0", result.textKill.text);
        Assert.Equal(-1, PlayerData.SkinTry);
        Assert.Single(world.Analytics.events, e => e.StartsWith("EndGame:", StringComparison.Ordinal));
        Assert.Contains(world.Analytics.events, e => e.StartsWith("EndGame:", StringComparison.Ordinal) && e.Contains("Mode=Infinity", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last gift was at 17 matches: 20 is three further on and brings the next one, 19 is two
    /// and does not.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void Ok_offers_the_gift_after_enough_good_matches_and_otherwise_goes_home(int plays, bool gift)
    {
        using var world = EndlessResult(10);
        var screens = world.Screens;
        var giftPanel = screens.giftPanel!.gameObject;
        // Written once the result is open, because the end of the match stores its own rank here.
        PlayerData.LastTimeRank = 10;
        // The matches played are the three modes' counts together.
        PlayerData.InfinityCount = plays - 4;
        // These two make up the 4 taken off above: 16 + 3 + 1 = 20, or 15 + 3 + 1 = 19.
        PlayerData.SurvivalCount = 3;
        PlayerData.FestivalCount = 1;
        PlayerData.LastPlayCountShowGift = 17;

        world.Click(screens.resultPanel!.okButton);

        Assert.False(screens.isActiveResult);
        Assert.Equal(gift, giftPanel.activeSelf);
        // Showing the gift moves the mark to the current count, so the next gift is measured from
        // 20; without a gift the mark stays where it was.
        Assert.Equal(gift ? 20 : 17, PlayerData.LastPlayCountShowGift);
        Assert.Equal(!gift, screens.homePanel!.gameObject.activeSelf);
        // The gift opens over the match, which stays active beneath it; going home switches the
        // match off.
        Assert.Equal(gift, world.Game.matchRoot.activeSelf);
    }

    [Fact]
    public void A_survival_replay_without_a_turn_goes_through_the_video_and_spends_the_bought_turn_at_once()
    {
        using var world = SurvivalResultAtThird(() => GameConfig.SHOW_REPLAY.value = 1);
        // Taken away with the result already open. The plain replay button stays up all the same,
        // and the missing turn comes to light on the press.
        PlayerData.SurvivalTurnRemain = 0;
        var result = world.Screens.resultPanel!;
        Assert.True(result.replayParent.activeSelf);
        Assert.True(result.replayButton.gameObject.activeSelf);
        Assert.False(result.replayVideoButton.gameObject.activeSelf);

        world.Click(result.replayButton);
        var outOfTurn = world.Screens.outOfTurnPanel!;
        Assert.True(outOfTurn.gameObject.activeSelf);
        // The result stays open behind the popup, so the player still has it if no video is
        // watched.
        Assert.True(world.Screens.isActiveResult);

        world.WatchVideo(outOfTurn.videoBtn);
        Assert.False(outOfTurn.gameObject.activeSelf);
        Assert.False(world.Screens.isActiveResult);
        // Zero again: the turn the video gave went straight into the replay it started.
        Assert.Equal(0, PlayerData.SurvivalTurnRemain);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(Mode.Survival, world.Game.gameManager.mode);
        Assert.True(world.Player.gameObject.activeSelf);
    }

    /// <summary>
    /// The free period is 3600 seconds and includes its end: 3000 seconds after the last free play
    /// a video is needed, at exactly 3600 it is not.
    /// </summary>
    [Theory]
    [InlineData(3000, false)]
    [InlineData(3600, true)]
    public void A_festival_replay_is_free_once_per_period_and_otherwise_costs_a_video(int secondsSinceFree, bool free)
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            GameConfig.SHOW_REPLAY.value = 1;
            PlayerData.NumberReviceFree = 0;
            PlayerData.TimePlayFestivalFree = Now.AddSeconds(-secondsSinceFree);
        });
        // Comes before the panel is used, as in the quest test below, where the current festival
        // quest is read right after this call.
        world.Game.gameManager.CheckFestivalEvent();
        world.Screens.SetActiveHome(false);
        // Started directly instead of through the panel's buttons, which leaves the time of the
        // last free play as the profile set it. Otherwise the result would judge the replay by
        // this start.
        world.Screens.festivalPanel!.PlayGame();
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        world.DieAndDeclineRevive();

        var result = world.Screens.resultPanel!;
        Assert.Equal(free, result.replayButton.gameObject.activeSelf);
        Assert.Equal(!free, result.replayVideoButton.gameObject.activeSelf);
        world.Click(free ? result.replayButton : result.replayVideoButton);
        if (!free)
            world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);
        // Only the free replay uses up the period.
        Assert.Equal(free ? Now : Now.AddSeconds(-secondsSinceFree), PlayerData.TimePlayFestivalFree);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.Equal(Mode.Festival, world.Game.gameManager.mode);
    }

    [Fact]
    public void The_coin_video_grants_the_coins_the_configuration_sets()
    {
        using var world = EndlessResult(10, () => GameConfig.NUMBER_VIDEO_COIN.value = 350);
        var result = world.Screens.resultPanel!;
        Assert.Equal("350", result.textCoinVideo.text);
        // Read after the match, whose rank reward has already changed the balance.
        var before = PlayerData.Coin;
        world.WatchVideo(result.videoCoinButton);
        // The reward popup hands the coins over on its OK.
        Assert.Equal(before, PlayerData.Coin);
        world.Click(world.Screens.rewardPanel!.okButton);
        Assert.Equal(before + 350, PlayerData.Coin);
        Assert.True(world.Screens.isActiveResult);
    }

    [Fact]
    public void A_festival_match_that_reaches_its_quest_wins_the_skin_and_announces_it_first_and_escape_closes_the_announcement()
    {
        using var world = ScreensWorld.AtHome(() =>
        {
            GameClock.Use(() => Now);
            PlayerData.Level = 5;
            PlayerData.NumberReviceFree = 0;
            // Puts the festival's start an hour back, so that it is under way at the fixed time.
            PlayerData.TimeStartFestival = Now.AddHours(-1);
        });
        var newSkin = world.Screens.newSkinPanel!.gameObject;
        world.Game.gameManager.CheckFestivalEvent();
        var quest = world.Game.gameManager.currentFestivalQuest!.GetCurrentQuestLock()!;
        // The setup below works only for a quest that counts matches, so a configuration with
        // another kind in this place fails here rather than further down with a puzzling message.
        Assert.Contains(quest.questType, new[] { QuestType.TurnCount, QuestType.FestivalCount });
        // A quest that counts festival matches, one match short; this match's start makes up the count.
        PlayerData.CurrentQuestFestivalNumber = quest.count - 1;
        world.Click(world.OpenModes().festivalButton);
        world.Click(world.Screens.festivalPanel!.playButtonFree);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        world.DieAndDeclineRevive();

        Assert.True(PlayerData.IsOwnSkin(quest.skin));
        // Winning the skin starts the count afresh for the next quest.
        Assert.Equal(0, PlayerData.CurrentQuestFestivalNumber);
        Assert.Equal(quest.skin, world.Screens.resultPanel!.skinUnlock[0]);
        Assert.True(newSkin.activeSelf);

        // Escape closes the popup drawn over the result, not nothing (the result was asked first).
        world.PressKey(KeyCode.Escape);
        Assert.False(newSkin.activeSelf);
        Assert.True(world.Screens.isActiveResult);
    }

    [Fact]
    public void A_real_match_that_pays_exactly_the_next_level_opens_the_level_up_popup_at_the_result()
    {
        using var world = ScreensWorld.InMatch(() =>
        {
            GameClock.Use(() => Now);
            GameConfig.SHOW_LEVEL_UP.value = 1;
            PlayerData.NumberReviceFree = 0;
            PlayerData.Level = 3;
            // Equal to the level, so no earlier reward is outstanding and the popup can come only
            // from the level gained in this match.
            PlayerData.LastLevelUp = 3;
            PlayerData.Coin = 0;
        });
        var manager = world.Game.gameManager;
        // The first place's row of the rank table, and what level 3 needs to reach 4.
        var firstPlace = manager.rankRewardConfig.rankRewardDatas[0];
        Assert.Equal(1, firstPlace.rank);
        // The table starts at level 1, so index 2 holds level 3; the next line guards that
        // assumption.
        var levelThree = manager.levelExpConfig.levelExpDatas[2];
        Assert.Equal(3, levelThree.level);
        // Leaves the player short by exactly what first place pays. If level 3 needed 100 and
        // first place paid 30, the player would start at 70 and end on level 4 with 0 left over.
        PlayerData.CurrentRemainExp = levelThree.exp - firstPlace.exp;
        var levelFour = manager.levelUpConfig.listLevelReward.Single(r => r.level == 4);
        // The level may also pay in other kinds; the coin entries alone are summed for the balance
        // check at the end.
        var coins = levelFour.listReward.Where(r => r.reward == RewardType.Coin).Sum(r => r.number);

        // Far ahead of every bot, so the match ends in first place.
        world.Player.AddScore(100000);
        world.DieAndDeclineRevive();

        Assert.Equal(1, PlayerData.LastTimeRank);
        Assert.Equal((4, 0), (PlayerData.Level, PlayerData.CurrentRemainExp));
        var levelUp = world.Screens.levelUpPanel!;
        Assert.True(world.Host.RunUntil(() => levelUp.Shown(), 64), "the level-up popup should open over the result");
        Assert.Equal("4", levelUp.textLevel.text);
        world.Click(levelUp.collectButton);
        Assert.False(levelUp.Shown());
        Assert.Equal(4, PlayerData.LastLevelUp);
        // The balance started at 0, so it must equal the rank's coins plus the level's, each paid
        // once.
        Assert.Equal(firstPlace.coin + coins, PlayerData.Coin);
    }

    [Fact]
    public void Standing_quests_a_real_match_reaches_win_their_skins_at_the_result_and_each_is_announced()
    {
        using var world = ScreensWorld.InMatch(() =>
        {
            GameClock.Use(() => Now);
            // With this at 0, the skins below become the player's without a video being watched.
            GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value = 0;
            PlayerData.NumberReviceFree = 0;
        });
        var quests = world.Game.gameManager.achievement.achievementUnlockSkin;
        // Takes the first quest of a kind in table order, since the table may hold several.
        QuestData Quest(QuestType type) => quests.First(q => q.questType == type);
        var turns = Quest(QuestType.TurnCount);
        var best = Quest(QuestType.BestScore);
        var kills = Quest(QuestType.KillTotal);
        // One match short of the turns quest, no best score yet, no kills.
        PlayerData.TurnCount = turns.count - 1;
        PlayerData.BestScore = 0;
        PlayerData.KillTotal = 0;

        // Lands exactly on the quest's score, so reaching the count is enough and passing it is
        // not needed. The missing turn is added by the end of the match, as the count was set
        // while it was running.
        world.Player.AddScore(best.count - world.Player.score);
        world.DieAndDeclineRevive();

        Assert.True(PlayerData.IsOwnSkin(turns.skin), "the turns quest's skin");
        Assert.True(PlayerData.IsOwnSkin(best.skin), "the best score quest's skin");
        Assert.False(PlayerData.IsOwnSkin(kills.skin), "no kill: the kill quest is not reached");
        var announced = new List<int>();
        var newSkin = world.Screens.newSkinPanel!;
        // The announcements come one after another, each after the last is closed. The loop ends
        // when none opens within 32 frames.
        while (world.Host.RunUntil(() => newSkin.Shown(), 32))
        {
            announced.Add(newSkin.skinId);
            world.Click(newSkin.noThankButton);
        }
        // The expected order is that of the quest table, not the order in which the quests were
        // met. Comparing whole sequences also catches a skin announced twice or one that was not
        // won.
        Assert.Equal(quests.Where(q => q.skin == turns.skin || q.skin == best.skin).Select(q => q.skin), announced);
    }
}
