namespace Morvane;

/// <summary>
/// Who the bots of a match are and how hard they play: skins, start scores, start strength,
/// score limits by rank, off-screen growth, the density of bots around the player, revival, and
/// strength that follows the player's rank. The match manager owns it and calls it in its set-up
/// and frame steps.
/// </summary>
public sealed class BotPopulation
{
    /// <summary>The strongest a bot plays in a new player's first matches: the lowest quarter of the strength range.</summary>
    public const float BEGINNER_STRENGTH_CEILING = 0.25f;

    private readonly GamePlayManager match;

    public BotPopulation(GamePlayManager match) => this.match = match;

    private List<SnakeController> listSnake => match.listSnake;

    private SnakeController? snakePlayer => match.snakePlayer;

    /// <summary>The score a snake of this rank may hold before an unseen bot is retired.</summary>
    public float GetLimitScoreByRank(int rank) =>
        match.limitScoreBotConfig.GetLimitScoreBotByRank(rank) * GameConfig.SCALE_LIMIT_SCORE_RANK.value;

    /// <summary>The player's skin on the first snake; every bot a different one, drawn at random.</summary>
    public void RandomSkin()
    {
        var catalogue = match.skinSpriteConfig;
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
        var config = match.scoreBotConfig;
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

    /// <summary>A snake's strength at the start of a match, from the level's full-strength percentage.</summary>
    public void SetStartStrength(SnakeController snake, int ai)
    {
        if (match.isBeginnerMatch)
        {
            // Spread over the low end of the range, as a table with no full-strength share would.
            var (weak, slow) = StartStrength(0, GameRandom.Range(0f, 1f) * BEGINNER_STRENGTH_CEILING);
            SetStrength(snake, weak, slow);
            return;
        }
        if (match.isSurvivalMode)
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
    public static (float smart, int period) StartStrength(int ai, float r)
    {
        if (ai >= 100 || 100 * r <= ai)
            return (1, 4);
        var smart = (100 * r - ai) / Math.Max(100 - ai, 0.1f);
        return (smart, (int)Mathf.Lerp(GamePlayManager.AI_MAX_STEP, 4, smart));
    }

    /// <summary>How fast unseen bots grow, from the player's rank.</summary>
    public float OffScreenGrowthFactor()
    {
        var data = match.snakeDataConfig;
        var rank = snakePlayer?.rank ?? GamePlayManager.countSnake;
        var range = data.scaleAddScoreByRank;
        return range.X + (range.Y - range.X) * data.curvevAddScoreByRank.Evaluate(1 - rank / (float)GamePlayManager.countSnake);
    }

    /// <summary>Brings at most one unseen bot (never one of the best five) into view when the area is too empty.</summary>
    public void KeepBotDensity()
    {
        var player = snakePlayer;
        if (player == null)
            return;
        var chosen = ChooseBotToBring(player.rank, match.minActiveX, match.maxActiveX, match.minActiveY, match.maxActiveY);
        if (chosen != null)
            Bring(chosen, match.GetRandomPosInActiveNotInCam());
    }

    /// <summary>
    /// The same density rule for one player's view of a shared arena: the view's rectangle and that
    /// player's rank stand for the camera's area and the local player's rank.
    /// </summary>
    public void KeepBotDensityAround(SnakeController human, float minX, float maxX, float minY, float maxY)
    {
        var chosen = ChooseBotToBring(human.rank, minX, maxX, minY, maxY);
        if (chosen != null)
            Bring(chosen, match.GetRandomPosAwayFrom(human.headSnake.transform.position, minX, maxX, minY, maxY));
    }

    private SnakeController? ChooseBotToBring(int rank, float minX, float maxX, float minY, float maxY)
    {
        var target = match.multipleConfig.currentRankBotActiveConfig.GetDataByRank(rank);
        var area = (maxX - minX) * (maxY - minY);
        if (area * target.numberBot / match.boundActiceCam <= match.numberActiveAI)
            return null;
        var unseen = match.listIndexBotDeactive;
        unseen.Clear();
        for (var i = 5; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake.gameObject.activeSelf && !snake.isActiveInCamera)
                unseen.Add(i);
        }
        if (unseen.Count == 0)
            return null;
        return listSnake[unseen[GameRandom.Range(0, unseen.Count)]];
    }

    private static void Bring(SnakeController chosen, Vector3 at)
    {
        if (chosen.rank > 10)
            chosen.Revive(at);
        else
            chosen.ReviveSubScore(at);
    }

    /// <summary>A bot died: back at once outside survival; in survival it takes its place and leaves.</summary>
    public void DieSnakeAI(SnakeController snake)
    {
        if (!match.isSurvivalMode)
        {
            snake.ReviveSubScorePercent(match.GetRandomPosPlayer(), GameConfig.REVIVE_BOT_PERCENT.value);
            return;
        }
        snake.top = snake.rank = match.currentNumberAI;
        SmartPool.Instance!.Despawn(snake.gameObject);
        var player = snakePlayer;
        if (snake.top <= 1 && player != null && player.gameObject.activeSelf)
        {
            player.top = player.rank = 1;
            match.EndGameTop1();
        }
    }

    /// <summary>Weaker bots follow the player's rank toward the smoothing ceiling.</summary>
    public void FollowPlayerRank()
    {
        var player = snakePlayer;
        if (player == null || player.rank == match.lastRankPlayer)
            return;
        match.lastRankPlayer = player.rank;
        var g = match.multipleConfig.currentAiByRankConfig.aiByRank.Evaluate(player.rank / (float)GamePlayManager.countSnake);
        var ceiling = GameConfig.MAX_SMOOTH_AI.value;
        foreach (var snake in listSnake)
        {
            if (snake == player || snake.aiSmart >= ceiling)
                continue;
            var p = Mathf.Lerp(snake.aiSmart, ceiling, 1 - g);
            snake.currentPercentAI = p;
            snake.decisionPeriod = (int)Mathf.Lerp(GamePlayManager.AI_MAX_STEP, 4, p);
        }
    }

    private static void SetStrength(SnakeController snake, float smart, int period)
    {
        snake.aiSmart = smart;
        snake.currentPercentAI = smart;
        snake.decisionPeriod = period;
    }
}
