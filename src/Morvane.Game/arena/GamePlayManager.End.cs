namespace Morvane;

// The player's death, the survival win, the end-of-match routine and the player's revive.
public sealed partial class GamePlayManager
{
    private static readonly WaitForSeconds EndDelay = new(1f);

    private EndGameSequence? endGameSequence;
    private Coroutine? endGameCarrier;

    public void PlayerDie()
    {
        Debug.Log("PlayerDie");
        var screens = UIManager.Instance;
        if ((screens != null && screens.isActiveResult) || endGameRoutine != null)
            return;
        if (isSurvivalMode && snakePlayer != null)
            snakePlayer.top = snakePlayer.rank = currentNumberAI + 1;
        if (audioClipDie != null)
            EventManager.playAudioE.Invoke(audioClipDie);
        endGameRoutine = StartEndGame();
    }

    public void EndGameTop1()
    {
        var screens = UIManager.Instance;
        if (screens != null && screens.isActiveResult)
            return;
        Debug.Log("EndTop1");
        endGameRoutine ??= StartEndGame();
    }

    /// <summary>The player accepted a revive: back into play with a share of the score.</summary>
    public void Revive()
    {
        if (snakePlayer == null)
            return;
        snakePlayer.SubScore(snakePlayer.score * (1 - snakeDataConfig.revive));
        snakePlayer.InitSnake(GetRandomPosPlayer(), false);
        camBackgroundScale.SetCurrentTargetSize();
        MatchStatistics.RecordRevive();
        FestivalTracking.OnRevive();
    }

    /// <summary>The player's end-of-match statistics, applied when the result screen opens.</summary>
    public void UpdateAchievement()
    {
        if (snakePlayer != null)
            MatchStatistics.RecordMatchEnd((int)snakePlayer.score, snakePlayer.killEnemyNumber);
    }

    /// <summary>The end-of-match routine, on the enumerator and handle of the last one once that has finished.</summary>
    private Coroutine? StartEndGame()
    {
        // A routine still running (its handle dropped when a new match began) keeps its enumerator.
        if (endGameSequence == null || endGameCarrier is { IsDone: false })
            endGameSequence = new EndGameSequence(this);
        var routine = StartCoroutine(endGameSequence.Restart(), endGameCarrier);
        if (routine != null)
            endGameCarrier = routine;
        return routine;
    }

    internal YieldInstruction BeginEndGame(UIManager? screens)
    {
        screens?.gameplayPanel?.SortRank();
        screens?.SetActiveGamePlay(false);
        camBackgroundScale.ZoomCameraDie();
        return EndDelay;
    }

    internal void FinishEndGame(UIManager? screens)
    {
        if (isSurvivalMode && currentNumberAI < GameConfig.NUMBER_BOT_CAN_REVIVE_SURVIVAL.value)
            screens?.SetActiveResult(true);
        else
            screens?.SetActiveRevive(true);
        endGameRoutine = null;
    }
}
