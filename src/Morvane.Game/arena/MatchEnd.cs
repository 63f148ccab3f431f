namespace Morvane;

/// <summary>
/// How a match ends for the player: the player's death or the survival win start the end
/// routine (once), which after a second offers the revive or opens the result; a revive puts
/// the player back; the result records the match's statistics once. The match manager owns it.
/// </summary>
public sealed class MatchEnd
{
    private static readonly WaitForSeconds EndDelay = new(1f);
    private const float DieBlendSeconds = 0.5f;

    private readonly GamePlayManager match;
    private EndGameSequence? endGameSequence;
    private Coroutine? endGameCarrier;

    // A match is counted once, however many times its result is opened.
    private bool isAchievementUpdated;

    // The player's time alive: the lives before this one, and when this one began (match time).
    private float aliveBefore;
    private float lifeStart;
    private bool playerAlive;

    public MatchEnd(GamePlayManager match) => this.match = match;

    /// <summary>A new match: no end routine of its own yet, and not counted.</summary>
    public void BeginMatch()
    {
        match.endGameRoutine = null;
        isAchievementUpdated = false;
        aliveBefore = lifeStart = 0;
        playerAlive = true;
        playerLeft = false;
    }

    /// <summary>Seconds of match time the player has been alive, over every life (a pause does not count).</summary>
    public float timeAlive => playerAlive ? aliveBefore + Math.Max(0, match.timePlayGame - lifeStart) : aliveBefore;

    /// <summary>Whether the player ended the match by leaving it (from the pause card).</summary>
    public bool playerLeft { get; private set; }

    /// <summary>
    /// The player left from the pause card: the match ends now, with no revive offer, at the score
    /// it has and the place of the HUD's last ranking. In survival a living player is out at the
    /// last place of the living. The snakes are left as they are (a replay's fingerprint is taken
    /// as the result opens, before playback makes this press).
    /// </summary>
    public void Leave()
    {
        var screens = UIManager.Instance;
        if (screens == null || screens.isActiveResult)
            return;
        playerLeft = true;
        var player = match.snakePlayer;
        // Hiding the HUD stores the place the result reads.
        screens.SetActiveGamePlay(false);
        if (match.isSurvivalMode && player != null && !player.isDie && player.gameObject.activeSelf)
            PlayerData.LastTimeRank = player.top = match.currentNumberAI;
        screens.SetActiveRevive(false);
        screens.SetActiveResult(true);
    }

    public void PlayerDie()
    {
        Debug.Log("PlayerDie");
        if (playerAlive)
        {
            aliveBefore += Math.Max(0, match.timePlayGame - lifeStart);
            playerAlive = false;
        }
        var screens = UIManager.Instance;
        if ((screens != null && screens.isActiveResult) || match.endGameRoutine != null)
            return;
        var player = match.snakePlayer;
        if (match.isSurvivalMode && player != null)
            player.top = player.rank = match.currentNumberAI + 1;
        if (match.audioClipDie != null)
            EventManager.playAudioE.Invoke(match.audioClipDie);
        match.endGameRoutine = StartEndGame();
    }

    public void EndGameTop1()
    {
        var screens = UIManager.Instance;
        if (screens != null && screens.isActiveResult)
            return;
        Debug.Log("EndTop1");
        match.endGameRoutine ??= StartEndGame();
    }

    /// <summary>The player accepted a revive: back into play with a share of the score.</summary>
    public void Revive()
    {
        var player = match.snakePlayer;
        if (player == null)
            return;
        player.SubScore(player.score * (1 - match.snakeDataConfig.revive));
        player.InitSnake(match.GetRandomPosPlayer(), false);
        lifeStart = match.timePlayGame;
        playerAlive = true;
        match.camBackgroundScale.SetCurrentTargetSize();
        MatchStatistics.RecordRevive();
    }

    /// <summary>The player's end-of-match statistics, applied when the result screen opens; once per match.</summary>
    public void UpdateAchievement()
    {
        var player = match.snakePlayer;
        if (player == null || isAchievementUpdated)
            return;
        isAchievementUpdated = true;
        MatchStatistics.RecordMatchEnd((int)player.score, player.killEnemyNumber);
    }

    /// <summary>Sorts the ranking a last time, hides the HUD and zooms out; the routine then waits.</summary>
    internal YieldInstruction BeginEndGame(UIManager? screens)
    {
        screens?.gameplayPanel?.SortRank();
        match.snapOnDie?.TransitionTo(DieBlendSeconds);
        screens?.SetActiveGamePlay(false);
        match.camBackgroundScale.ZoomCameraDie();
        return EndDelay;
    }

    /// <summary>The revive offer, or in survival with few snakes left the result.</summary>
    internal void FinishEndGame(UIManager? screens)
    {
        if (match.isSurvivalMode && match.currentNumberAI < GameConfig.NUMBER_BOT_CAN_REVIVE_SURVIVAL.value)
            screens?.SetActiveResult(true);
        else
            screens?.SetActiveRevive(true);
        match.endGameRoutine = null;
    }

    /// <summary>The end-of-match routine, on the enumerator and handle of the last one once that has finished.</summary>
    private Coroutine? StartEndGame()
    {
        // A routine still running (its handle dropped when a new match began) keeps its enumerator.
        if (endGameSequence == null || endGameCarrier is { IsDone: false })
            endGameSequence = new EndGameSequence(this);
        var routine = match.StartCoroutine(endGameSequence.Restart(), endGameCarrier);
        if (routine != null)
            endGameCarrier = routine;
        return routine;
    }
}
