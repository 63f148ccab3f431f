using System.Collections;

namespace Morvane;

// The player's death, the survival win, the end-of-match routine and the player's revive.
public sealed partial class GamePlayManager
{
    private static readonly WaitForSeconds EndDelay = new(1f);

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
        endGameRoutine = StartCoroutine(EndGame());
    }

    public void EndGameTop1()
    {
        var screens = UIManager.Instance;
        if (screens != null && screens.isActiveResult)
            return;
        Debug.Log("EndTop1");
        endGameRoutine ??= StartCoroutine(EndGame());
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
    }

    /// <summary>The player's end-of-match statistics, applied when the result screen opens.</summary>
    public void UpdateAchievement()
    {
        if (snakePlayer != null)
            MatchStatistics.RecordMatchEnd((int)snakePlayer.score, snakePlayer.killEnemyNumber);
    }

    private IEnumerator EndGame()
    {
        var screens = UIManager.Instance;
        screens?.gameplayPanel?.SortRank();
        screens?.SetActiveGamePlay(false);
        camBackgroundScale.ZoomCameraDie();
        yield return EndDelay;
        if (isSurvivalMode && currentNumberAI < GameConfig.NUMBER_BOT_CAN_REVIVE_SURVIVAL.value)
            screens?.SetActiveResult(true);
        else
            screens?.SetActiveRevive(true);
        endGameRoutine = null;
    }
}
