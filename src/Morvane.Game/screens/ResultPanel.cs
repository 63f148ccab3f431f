using System.Collections;
using System.Globalization;

namespace Morvane;

/// <summary>
/// Closes a match: the score (the finishing place in survival), the kills, the experience and
/// coins of the finishing place. Everything the match earned is credited the moment the panel
/// opens; then the level-up reward, the won skins, the rating prompt and, on leaving, the gift
/// may follow. From here the player goes home or replays the same mode.
/// </summary>
public sealed class ResultPanel : Behaviour
{
    public Text textKill = null!;
    public Text textScore = null!;
    public Text textEXP = null!;
    public Text textCoin = null!;
    public Text textCoinVideo = null!;

    /// <summary>How the match ended ("KILLED BY ..."), the place (the score in survival, whose big line is the place) and the time alive.</summary>
    public Text? textCause;
    public Text? textPlace;
    public Text? textTimeAlive;
    public Button okButton = null!;
    public Button videoCoinButton = null!;
    public Button replayButton = null!;
    public Button replayVideoButton = null!;
    public GameObject newHighScore = null!;
    public GameObject effectWin = null!;
    public float timeEffectWin = 2.5f;
    public GameObject replayParent = null!;
    public int scorePlayer;
    public List<int> skinUnlock = new();

    /// <summary>What opening this result paid, for the screen and for tests.</summary>
    public MatchSettlement? settlement;

    private readonly SkinUnlockChain popups = new();
    private Action? goHome;
    private Action? replay;
    private Action? announceSkins;
    private Action? coinVideoWatched;

    protected override void Awake()
    {
        goHome = GoHome;
        replay = Replay;
        announceSkins = AnnounceSkins;
        coinVideoWatched = OnCoinVideoWatched;
        okButton.onClick.AddListener(OnClickOK);
        videoCoinButton.onClick.AddListener(OnClickVideoCoin);
        replayButton.onClick.AddListener(OnClickReplay);
        replayVideoButton.onClick.AddListener(OnClickReplayVideo);
    }

    protected override void OnEnable()
    {
        // The match's recording ends here; the recorder hands it to the kept replays.
        MatchRecorder.current?.EndRecording();
        var game = GameManager.Instance!;
        var mode = game.mode;
        replayParent.SetActive(GameConfig.SHOW_REPLAY.value != 0);
        StartCoroutine(EffectWin());
        textCoinVideo.text = GameConfig.NUMBER_VIDEO_COIN.value.ToString(CultureInfo.InvariantCulture);
        if (RatingPrompt.IsDue())
            UIManager.Instance!.SetActiveRateUs(true);

        var player = GamePlayManager.Instance?.snakePlayer;
        scorePlayer = player != null ? (int)player.score : 0;
        // Compared with the best before this match; settling the match raises it.
        newHighScore.SetActive(scorePlayer >= PlayerData.BestScore);
        var match = GamePlayManager.Instance;
        PushScore(scorePlayer, match?.timePlayGame, upload: !(match?.resultPostedByArena ?? false));

        settlement = game.SettleMatch();
        // The match's own reward is on the result: the gain banner does not announce it again.
        UIManager.Instance!.rewardNotification?.InitResource();
        var rank = PlayerData.LastTimeRank;
        textScore.text = mode == Mode.Survival
            ? string.Format(CultureInfo.InvariantCulture, "TOP: {0}", rank)
            : string.Format(CultureInfo.InvariantCulture, "SCORE: {0}", scorePlayer);
        textKill.text = (player?.killEnemyNumber ?? 0).ToString(CultureInfo.InvariantCulture);
        ShowStory(mode, rank);
        textEXP.text = settlement.rankReward.exp.ToString(CultureInfo.InvariantCulture);
        textCoin.text = settlement.rankReward.coin.ToString(CultureInfo.InvariantCulture);
        LogEndGame(mode, rank);
        PlayerData.SkinTry = -1;
        CheckLevelUpReward(announceSkins!);
        ShowReplayButtons(mode);
    }

    private void ShowStory(Mode mode, int rank)
    {
        var match = GamePlayManager.Instance;
        if (textCause != null)
            textCause.text = MatchStory.Cause(match?.playerLeft ?? false, match?.snakePlayer);
        if (textPlace != null)
        {
            textPlace.text = mode == Mode.Survival
                ? string.Format(CultureInfo.InvariantCulture, "SCORE: {0}", scorePlayer)
                : string.Format(CultureInfo.InvariantCulture, "PLACE: {0}", rank);
        }
        if (textTimeAlive != null)
            textTimeAlive.text = "ALIVE: " + MatchStory.Clock(match?.timeAlivePlayer ?? 0);
    }

    public void OnClickOK()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveResult(false);
        // Without a gift popup the offer is kept for a later match rather than spent on nothing.
        if (screens.giftPanel != null && GiftOffer.TryOffer())
            screens.SetActiveGift(true, goHome);
        else
            GoHome();
    }

    public void GoHome()
    {
        newHighScore.SetActive(false);
        UIManager.Instance!.SetActiveHome(true);
        GameManager.Instance!.ExitGame();
    }

    public void OnClickVideoCoin()
    {
        var parameter = new ParameterEvent().AddCurrentLevel().AddMode(GameManager.Instance!.mode).AddRewardFor(RewardFor.GetCoin);
        AdsManager.Instance?.ShowVideoReward(coinVideoWatched!, parameter);
    }

    public void OnClickReplay()
    {
        switch (GameManager.Instance!.mode)
        {
            case Mode.Survival when PlayerData.SurvivalTurnRemain <= 0:
                UIManager.Instance!.SetActiveOutOfTurn(true, replay);
                return;
            case Mode.Festival:
                // The free festival match of this period is used.
                PlayerData.TimePlayFestivalFree = GameClock.Now;
                break;
        }
        Replay();
    }

    public void OnClickReplayVideo()
    {
        var parameter = new ParameterEvent().AddCurrentLevel().AddMode(GameManager.Instance!.mode).AddRewardFor(RewardFor.Replay);
        AdsManager.Instance?.ShowVideoReward(replay!, parameter);
    }

    /// <summary>A new match of the same mode behind the loading screen; survival spends its turn first.</summary>
    public void Replay()
    {
        var game = GameManager.Instance!;
        if (game.mode == Mode.Survival && !SurvivalTurns.TrySpend())
            return;
        var screens = UIManager.Instance!;
        screens.SetActiveResult(false);
        game.ExitGame();
        game.PreLoadGame();
        EventManager.loading.Invoke(() =>
        {
            game.PlayGame();
            screens.SetActiveGamePlay(true);
        });
    }

    /// <summary>The match's final score and length go to the leaderboards (kept on this machine, uploaded when high enough unless an arena posts it).</summary>
    private static void PushScore(int score, float? matchSeconds, bool upload) => LeaderBoardManager.Instance?.PushScore(score, matchSeconds, upload);

    /// <summary>
    /// The level-up popup, when this match reached a level with a reward to collect, runs
    /// <paramref name="next"/> once it is collected; otherwise the skins follow at once.
    /// </summary>
    private static void CheckLevelUpReward(Action next)
    {
        var levelUp = UIManager.Instance!.levelUpPanel;
        if (levelUp == null)
            next();
        else
            levelUp.CheckLevelUpReward(next);
    }

    private void AnnounceSkins()
    {
        skinUnlock.Clear();
        if (settlement != null)
            skinUnlock.AddRange(settlement.skinsToAnnounce);
        popups.Start(skinUnlock);
    }

    private void OnCoinVideoWatched()
    {
        var screens = UIManager.Instance!;
        if (screens.rewardPanel != null)
        {
            screens.SetActiveReward(true, null);
            return;
        }
        // Without the reward popup the coins are granted at once.
        PlayerData.Coin += GameConfig.NUMBER_VIDEO_COIN.value;
        EventManager.changeResource.Invoke();
    }

    private void ShowReplayButtons(Mode mode)
    {
        var free = true;
        if (mode == Mode.Festival)
        {
            var since = (GameClock.Now - PlayerData.TimePlayFestivalFree).Ticks / TimeSpan.TicksPerSecond;
            free = GameConfig.TIME_TO_REGEN_FESTIVAL.value - since <= 0;
        }
        replayButton.gameObject.SetActive(free);
        replayVideoButton.gameObject.SetActive(!free);
    }

    private static void LogEndGame(Mode mode, int rank)
    {
        var parameter = new ParameterEvent().AddCurrentPlayCount().AddCurrentPlayModeCount(mode).AddCurrentLevel().AddMode(mode).AddRank(rank);
        CloudServicesManager.Instance?.LogEvent("EndGame", parameter);
    }

    private IEnumerator EffectWin()
    {
        effectWin.SetActive(true);
        yield return new WaitForSeconds(timeEffectWin);
        effectWin.SetActive(false);
    }
}
