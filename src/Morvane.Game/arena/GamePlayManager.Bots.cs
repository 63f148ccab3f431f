namespace Morvane;

// Who the bots are and how hard they play: names, strength, skins, start scores, score limits,
// off-screen growth, density around the player, revival and strength by the player's rank.
public sealed partial class GamePlayManager
{
    /// <summary>The score a snake of this rank may hold before an unseen bot is retired.</summary>
    public float GetLimitScoreByRank(int rank) =>
        limitScoreBotConfig.GetLimitScoreBotByRank(rank) * GameConfig.SCALE_LIMIT_SCORE_RANK.value;

    /// <summary>The player's skin on the first snake; every bot a different one, drawn at random.</summary>
    public void RandomSkin()
    {
        var catalogue = skinSpriteConfig;
        var count = catalogue.skinSprites.Count;
        if (PlayerData.SkinTry >= count)
            PlayerData.SkinTry = -1;
        if (PlayerData.SkinLastUse >= count)
            PlayerData.SkinLastUse = 0;
        var playerSkin = PlayerData.CurrentSkin;
        for (var i = 0; i < listSnake.Count; i++)
        {
            var skin = playerSkin;
            if (i > 0)
            {
                do
                    skin = GameRandom.Range(0, count);
                while (skin == playerSkin && count > 1);
            }
            var snake = listSnake[i];
            snake.skinId = skin;
            snake.skinSprite = catalogue.GetSkinSprite(skin);
            snake.headSnake.sortingOrder = -skin * 1000;
        }
    }

    /// <summary>Start scores along the list's creation order; the player gets none.</summary>
    public void RandomScoreBot()
    {
        var n = listSnake.Count;
        if (n < 2)
            return;
        var config = scoreBotConfig;
        var top = config.GetRandomMaxScore(PlayerData.Level);
        for (var c = 1; c < n; c++)
        {
            var s = config.curveScoreRank.Evaluate(c / (float)(n - 1)) * top;
            var limit = GetLimitScoreByRank(n - c);
            if (limit < s)
                s = limit * GameRandom.Range(0.8f, 0.99f);
            listSnake[c].AddScore(s);
        }
    }

    private string RandomName()
    {
        if (snakeNameList.Length > 0 && GameRandom.Range(0, 100) < 70)
            return BotNameDeck.Draw(this, snakeNameList);
        return "Player" + GameRandom.Range(1, 9999);
    }

    private void SetStartStrength(SnakeController snake, int ai)
    {
        if (isSurvivalMode)
        {
            SetStrength(snake, 1, 4);
            return;
        }
        var (smart, period) = StartStrength(ai, GameRandom.Range(0f, 1f));
        SetStrength(snake, smart, period);
    }

    /// <summary>
    /// A bot's start strength from the level's full-strength percentage <paramref name="ai"/> and a
    /// draw <paramref name="r"/> in [0, 1]: ai % play at full strength, the rest spread over (0, 1].
    /// </summary>
    internal static (float smart, int period) StartStrength(int ai, float r)
    {
        if (ai >= 100 || 100 * r <= ai)
            return (1, 4);
        var smart = (100 * r - ai) / Math.Max(100 - ai, 0.1f);
        return (smart, (int)Mathf.Lerp(AI_MAX_STEP, 4, smart));
    }

    private static void SetStrength(SnakeController snake, float smart, int period)
    {
        snake.aiSmart = smart;
        snake.currentPercentAI = smart;
        snake.decisionPeriod = period;
    }

    private float OffScreenGrowthFactor()
    {
        var data = snakeDataConfig;
        var rank = snakePlayer?.rank ?? countSnake;
        var range = data.scaleAddScoreByRank;
        return range.X + (range.Y - range.X) * data.curvevAddScoreByRank.Evaluate(1 - rank / (float)countSnake);
    }

    /// <summary>Brings at most one unseen bot (never one of the best five) into view when the area is too empty.</summary>
    private void KeepBotDensity()
    {
        if (snakePlayer == null)
            return;
        var target = multipleConfig.currentRankBotActiveConfig.GetDataByRank(snakePlayer.rank);
        var area = (maxActiveX - minActiveX) * (maxActiveY - minActiveY);
        if (area * target.numberBot / boundActiceCam <= numberActiveAI)
            return;
        listIndexBotDeactive.Clear();
        for (var i = 5; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake.gameObject.activeSelf && !snake.isActiveInCamera)
                listIndexBotDeactive.Add(i);
        }
        if (listIndexBotDeactive.Count == 0)
            return;
        var chosen = listSnake[listIndexBotDeactive[GameRandom.Range(0, listIndexBotDeactive.Count)]];
        var at = GetRandomPosInActiveNotInCam();
        if (chosen.rank > 10)
            chosen.Revive(at);
        else
            chosen.ReviveSubScore(at);
    }

    /// <summary>A bot died: back at once outside survival; in survival it takes its place and leaves.</summary>
    private void DieSnakeAI(SnakeController snake)
    {
        if (!isSurvivalMode)
        {
            snake.ReviveSubScorePercent(GetRandomPosPlayer(), GameConfig.REVIVE_BOT_PERCENT.value);
            return;
        }
        snake.top = snake.rank = currentNumberAI;
        SmartPool.Instance!.Despawn(snake.gameObject);
        if (snake.top <= 1 && snakePlayer != null && snakePlayer.gameObject.activeSelf)
        {
            snakePlayer.top = snakePlayer.rank = 1;
            EndGameTop1();
        }
    }

    /// <summary>Weaker bots follow the player's rank toward the smoothing ceiling.</summary>
    private void FollowPlayerRank()
    {
        if (snakePlayer == null || snakePlayer.rank == lastRankPlayer)
            return;
        lastRankPlayer = snakePlayer.rank;
        var g = multipleConfig.currentAiByRankConfig.aiByRank.Evaluate(snakePlayer.rank / (float)countSnake);
        var ceiling = GameConfig.MAX_SMOOTH_AI.value;
        foreach (var snake in listSnake)
        {
            if (snake == snakePlayer || snake.aiSmart >= ceiling)
                continue;
            var p = Mathf.Lerp(snake.aiSmart, ceiling, 1 - g);
            snake.currentPercentAI = p;
            snake.decisionPeriod = (int)Mathf.Lerp(AI_MAX_STEP, 4, p);
        }
    }
}
