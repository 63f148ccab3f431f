namespace Morvane;

/// <summary>
/// The active area of an online arena, where several players steer from the network and none
/// from this machine. Each living steered snake has a view: the local match's area around its
/// camera, taken around its head. A bot is active while it lies in any view; unseen bots grow
/// passively as usual; the density rule runs for one view a frame, in turn; and the ranking
/// (the local match leaves it to the HUD) is sorted once a second.
/// </summary>
public sealed class SharedActiveArea
{
    private const float RankingPeriod = 1f;

    private static readonly Comparison<SnakeController> ByScore = (a, b) => b.score.CompareTo(a.score);

    private readonly GamePlayManager match;
    private readonly BotPopulation bots;
    // Rectangles as (minX, maxX, minY, maxY), one per living steered snake, made once.
    private readonly Vector4[] views = new Vector4[GamePlayManager.countSnake];
    private readonly SnakeController?[] viewers = new SnakeController?[GamePlayManager.countSnake];
    private int viewCount;
    private int nextDensityView;
    private float untilRanking;

    public SharedActiveArea(GamePlayManager match, BotPopulation bots)
    {
        this.match = match;
        this.bots = bots;
    }

    public void Run(float dt)
    {
        GatherViews();
        ActivateInViews();
        GrowUnseenBots();
        KeepDensityOfOneView();
        untilRanking -= dt;
        if (untilRanking <= 0)
        {
            untilRanking = RankingPeriod;
            SortRank();
        }
    }

    /// <summary>Sorts the match's list by score and sets every snake's rank from its place.</summary>
    public void SortRank()
    {
        var list = match.listSnake;
        list.Sort(ByScore);
        for (var i = 0; i < list.Count; i++)
            list[i].SetRank(i + 1);
    }

    private void GatherViews()
    {
        var d = GameConfig.DELTA_ACTIVE_BY_CAMERA.value;
        viewCount = 0;
        foreach (var snake in match.listSnake)
        {
            if (snake.steering == null || !snake.gameObject.activeSelf || snake.isDie)
                continue;
            var head = snake.headSnake.transform.position;
            views[viewCount] = new Vector4(
                Math.Max(head.X - d, match.minX), Math.Min(head.X + d, match.maxX),
                Math.Max(head.Y - d, match.minY), Math.Min(head.Y + d, match.maxY));
            viewers[viewCount++] = snake;
        }
    }

    private void ActivateInViews()
    {
        foreach (var snake in match.listSnake)
        {
            if (snake.steering != null || snake.isDie)
                continue;
            try
            {
                var seen = false;
                for (var v = 0; v < viewCount && !seen; v++)
                {
                    var r = views[v];
                    snake.CheckUpdateInCamera(r.X, r.Y, r.Z, r.W);
                    seen = snake.isActiveInCamera;
                }
                if (viewCount == 0)
                    snake.isActiveInCamera = false;
                snake.CheckActiveAI();
            }
            catch (Exception e)
            {
                MatchFrameLoop.ReportFault(snake, "active area", e);
            }
        }
    }

    private void GrowUnseenBots()
    {
        var f = bots.OffScreenGrowthFactor();
        foreach (var snake in match.listSnake)
        {
            if (snake.steering != null || snake.isDie)
                continue;
            try { snake.CheckAutoAddScore(f); }
            catch (Exception e) { MatchFrameLoop.ReportFault(snake, "passive growth", e); }
        }
    }

    private void KeepDensityOfOneView()
    {
        if (viewCount == 0)
            return;
        nextDensityView = (nextDensityView + 1) % viewCount;
        var r = views[nextDensityView];
        bots.KeepBotDensityAround(viewers[nextDensityView]!, r.X, r.Y, r.Z, r.W);
    }
}
