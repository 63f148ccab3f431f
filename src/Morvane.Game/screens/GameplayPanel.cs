namespace Morvane;

/// <summary>
/// The in-match HUD. Once a second it sorts the match's snakes by the ranking rules and hands
/// every snake its rank.
/// </summary>
public sealed class GameplayPanel : Behaviour
{
    private const float SortInterval = 1f;

    private static readonly Comparison<SnakeController> ByScore = (a, b) => b.score.CompareTo(a.score);

    private static readonly Comparison<SnakeController> SurvivalOrder = (a, b) =>
    {
        var aAlive = a.gameObject.activeSelf && !a.isDie;
        var bAlive = b.gameObject.activeSelf && !b.isDie;
        if (aAlive != bAlive)
            return aAlive ? -1 : 1;
        return aAlive ? b.score.CompareTo(a.score) : a.top.CompareTo(b.top);
    };

    private float timeToSort;

    protected override void OnEnable() => timeToSort = 0;

    protected override void Update()
    {
        timeToSort -= Time.deltaTime;
        if (timeToSort > 0)
            return;
        timeToSort = SortInterval;
        SortRank();
    }

    /// <summary>Sorts the match's list in place and sets every snake's rank from its position.</summary>
    public void SortRank()
    {
        var match = GamePlayManager.Instance;
        if (match == null)
            return;
        var list = match.listSnake;
        try
        {
            list.Sort(match.isSurvivalMode ? SurvivalOrder : ByScore);
        }
        catch (InvalidOperationException)
        {
            // An inconsistent comparison leaves the list in the order it has reached.
        }
        for (var i = 0; i < list.Count; i++)
            list[i].SetRank(i + 1);
    }
}
