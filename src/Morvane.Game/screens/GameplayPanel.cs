using System.Collections;
using System.Globalization;

namespace Morvane;

/// <summary>
/// The in-match HUD: the touch controls, the player's score, the live top list re-sorted once a
/// second (which also hands every snake its rank), the four power-up buttons, the survival wait
/// bar and the theme's tint over the arena. Each showing rebinds the player's snake.
/// </summary>
public sealed class GameplayPanel : Behaviour
{
    private static readonly WaitForSeconds SortInterval = new(1f);
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>
    /// Comparing b with a puts the highest score first.
    /// </summary>
    private static readonly Comparison<SnakeController> ByScore = (a, b) => b.score.CompareTo(a.score);

    /// <summary>
    /// Living snakes come first by falling score, then the dead by rising top. Living scores 50 and
    /// 80 with dead tops 5 and 3 give 80, 50, top 3, top 5.
    /// </summary>
    private static readonly Comparison<SnakeController> SurvivalOrder = (a, b) =>
    {
        var aAlive = a.gameObject.activeSelf && !a.isDie;
        var bAlive = b.gameObject.activeSelf && !b.isDie;
        if (aAlive != bAlive)
            return aAlive ? -1 : 1;
        return aAlive ? b.score.CompareTo(a.score) : a.top.CompareTo(b.top);
    };

    public GameInput? gameInput;
    public Image? mask;
    public GameObject? leaderBoardParent;
    public BooterItemUI? magnetBooter;
    public BooterItemUI? speedBooter;
    public BooterItemUI? zoomBooter;
    public BooterItemUI? xFoodBooter;
    public GameObject? survival;
    public GameObject? festival;
    public Text? quest;
    public GameObject? hideUI;
    public Text? score;
    public LeaderBoardItem[] leaderBoards = Array.Empty<LeaderBoardItem>();
    public float maxProgressFestival;
    public QuestData? questData;

    /// <summary>The short line when the player kills a snake.</summary>
    public KillNotice? killNotice;

    private Action<float>? scoreChanged;
    private Action<SnakeController>? killedEnemy;
    private IDisposable? disposableChangeScore;
    private IDisposable? disposableKill;
    // The press handler of each power-up button, in the order of HudPowerup.All.
    private readonly Action[] useBooter = new Action[HudPowerup.All.Length];
    /// <summary>
    /// The whole score now on the label; int.MinValue means none yet, so even a first score of 0 is
    /// written.
    /// </summary>
    private int shownScore = int.MinValue;

    protected override void Awake()
    {
        if (leaderBoardParent != null)
            leaderBoards = CollectRows(leaderBoardParent.transform);
        scoreChanged = OnScoreChanged;
        killedEnemy = enemy => killNotice?.Show(enemy.nameSnake);
        for (var i = 0; i < useBooter.Length; i++)
        {
            var powerup = HudPowerup.All[i];
            useBooter[i] = () => UseBooter(powerup);
        }
    }

    protected override void OnEnable()
    {
        var mode = GameManager.Instance?.mode ?? Mode.Infinity;
        hideUI?.SetActive(PlayerData.HideUI);
        survival?.SetActive(mode == Mode.Survival);
        ShowFestivalQuest(mode);
        foreach (var powerup in HudPowerup.All)
            powerup.buttonOf(this)?.SetText(Stock(powerup.kind));
        InitPlayer();
        StopAllCoroutines();
        StartCoroutine(LeaderBoard());
        StartCoroutine(ApplyThemeMask());
    }

    protected override void OnDisable()
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        PlayerData.LastTimeRank = player != null ? player.rank : -1;
        // A pooled snake may be a bot in the next match: it must not keep this HUD's listener.
        disposableChangeScore?.Dispose();
        disposableKill?.Dispose();
        killNotice?.Hide();
        StopAllCoroutines();
    }

    /// <summary>In a festival match the current quest shows with its progress; without one the group stays hidden.</summary>
    private void ShowFestivalQuest(Mode mode)
    {
        questData = mode == Mode.Festival ? GameManager.Instance?.currentFestivalQuest?.GetCurrentQuestLock() : null;
        festival?.SetActive(questData != null);
        quest?.gameObject.SetActive(questData != null);
        if (questData != null && quest != null)
            quest.text = questData.GetDescriptionQuest();
    }

    /// <summary>Binds the score label, the controls and the power-up buttons to the current player snake.</summary>
    public void InitPlayer()
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        if (player == null)
            return;
        if (gameInput != null)
            gameInput.snakeController = player;
        disposableChangeScore = player.callbackChangeScore.AddListener(scoreChanged!, disposableChangeScore);
        disposableKill = player.callbackKillEnemy.AddListener(killedEnemy!, disposableKill);
        shownScore = int.MinValue;
        OnScoreChanged(player.score);
        for (var i = 0; i < HudPowerup.All.Length; i++)
        {
            var powerup = HudPowerup.All[i];
            powerup.buttonOf(this)?.SetBooterEquip(powerup.equipOf(player), Stock(powerup.kind), useBooter[i]);
        }
        if (GamePlayManager.Instance!.mirror is { } mirror)
            mirror.powerups.changed = refreshStock ??= RefreshStock;
    }

    private Action? refreshStock;

    /// <summary>What a power-up button counts: the stock here, or online what the ticket brought less what the arena used.</summary>
    private static int Stock(Powerup kind) =>
        GamePlayManager.Instance?.mirror is { } mirror ? mirror.powerups.Left(kind) : PowerupStock.Get(kind);

    private void RefreshStock()
    {
        foreach (var powerup in HudPowerup.All)
            powerup.buttonOf(this)?.SetText(Stock(powerup.kind));
    }

    /// <summary>Sorts the match's list in place and sets every snake's rank from its position.</summary>
    public void SortRank()
    {
        var match = GamePlayManager.Instance;
        if (match == null)
            return;
        // Online the arena ranks the snakes; the slots here hold only those in view.
        if (match.mirror is { } mirror)
        {
            mirror.SetRanks();
            return;
        }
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

    /// <summary>Writes the top rows from the sorted list; a player below them takes the last row with their true place.</summary>
    public void UpdateLeaderBoard()
    {
        var match = GamePlayManager.Instance;
        if (match == null || leaderBoards.Length == 0)
            return;
        if (match.mirror is { } mirror)
        {
            UpdateOnlineLeaderBoard(mirror);
            return;
        }
        var list = match.listSnake;
        var player = match.snakePlayer;
        for (var i = 0; i < leaderBoards.Length; i++)
        {
            var row = leaderBoards[i];
            var shown = i < list.Count;
            if (row.gameObject.activeSelf != shown)
                row.gameObject.SetActive(shown);
            if (!shown)
                continue;
            var snake = list[i];
            row.SetData(i + 1, snake.nameSnake, snake.score, snake == player, snake.isDie);
        }
        if (player == null || list.Count == 0)
            return;
        var index = Math.Clamp(player.rank - 1, 0, Math.Min(leaderBoards.Length, list.Count) - 1);
        leaderBoards[index].SetData(player.rank, player.nameSnake, player.score, true, player.isDie);
    }

    private readonly List<TopListRow> onlineRows = new();

    /// <summary>The arena's ten best in the rows; a player below them takes the last row with its own place.</summary>
    private void UpdateOnlineLeaderBoard(MirroredMatch mirror)
    {
        mirror.FillTopList(onlineRows);
        var count = Math.Min(onlineRows.Count, leaderBoards.Length);
        // A player listed past the rows replaces the last of them.
        if (onlineRows.Count > leaderBoards.Length && onlineRows[^1].isPlayer)
            onlineRows[count - 1] = onlineRows[^1];
        for (var i = 0; i < leaderBoards.Length; i++)
        {
            var row = leaderBoards[i];
            var shown = i < count;
            if (row.gameObject.activeSelf != shown)
                row.gameObject.SetActive(shown);
            if (shown)
            {
                var data = onlineRows[i];
                row.SetData(data.place, data.name, data.score, data.isPlayer, data.isDie);
            }
        }
    }

    private IEnumerator LeaderBoard()
    {
        while (true)
        {
            // Sorting comes first because the rows and the player's place are read from its
            // result. The first pass has no wait before it, so the list is not left blank for a
            // second.
            SortRank();
            UpdateLeaderBoard();
            yield return SortInterval;
        }
    }

    private IEnumerator ApplyThemeMask()
    {
        // The match chooses its theme in its first frame.
        yield return EndOfFrame;
        var theme = GamePlayManager.Instance?.theme;
        if (mask != null && theme != null)
            mask.color = new Color(theme.mask.X, theme.mask.Y, theme.mask.Z, theme.mask.W);
    }

    /// <summary>
    /// Ignores the passed value and reads the snake's score, so InitPlayer can call it directly
    /// too. The cast drops the fraction: going from 41.2 to 41.9 leaves the label at 41 and builds
    /// no new string.
    /// </summary>
    private void OnScoreChanged(float _)
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        if (score == null || player == null)
            return;
        var whole = (int)player.score;
        if (whole == shownScore)
            return;
        shownScore = whole;
        score.text = whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A power-up button press: spends one of the stock and starts (or restarts) the effect.</summary>
    private void UseBooter(HudPowerup powerup)
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        if (player == null)
            return;
        var kind = powerup.kind;
        // Online the arena uses the press from the power-ups the ticket brought; the stock here stays.
        if (GamePlayManager.Instance!.TakePowerup(kind))
            return;
        if (PowerupStock.Get(kind) <= 0)
            return;
        powerup.equipOf(player).Equip();
        PowerupStock.Add(kind, -1);
        powerup.CountUse();
        MatchRecorder.current?.RecordPowerup(kind);
        powerup.buttonOf(this)?.SetText(PowerupStock.Get(kind));
        CloudServicesManager.Instance?.LogEvent("UsePowerup", new ParameterEvent().AddPowerup(kind));
    }

    /// <summary>
    /// Takes direct children only and skips those without a LeaderBoardItem. Child order becomes
    /// place order, so the first row found shows rank 1.
    /// </summary>
    private static LeaderBoardItem[] CollectRows(Transform parent)
    {
        var rows = new List<LeaderBoardItem>();
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).gameObject.GetComponent<LeaderBoardItem>() is { } row)
                rows.Add(row);
        }
        return rows.ToArray();
    }
}
