using System.Collections;
using System.Globalization;

namespace Morvane;

/// <summary>
/// Chooses the mode: endless (always open), survival (from a level on, limited by turns that
/// come back one by one) and festival (from a level on, leads to the festival screen). A match
/// starts behind the loading screen.
/// </summary>
public sealed class ModePanel : Behaviour
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public Button backlButton = null!;
    public Button infilityButton = null!;
    public Button survivalButton = null!;
    public Button festivalButton = null!;
    public Text textEndEventFestival = null!;
    public Text textCountSurvival = null!;
    public Text textTimeTurnRemain = null!;
    public SnakeUI? snakeUI;
    public ProgressQuest progressQuest = null!;
    public Text textLevelLockSurvival = null!;
    public Text textLevelLockFestival = null!;

    /// <summary>ONLINE: endless rules in an arena shared with other players; its line says why it is off.</summary>
    public Button? onlineButton;
    public Text? textOnlineState;

    public const string OnlineLine = "Endless, with other players in an arena";

    private Coroutine? turnClock;

    protected override void Awake()
    {
        backlButton.onClick.AddListener(OnClickBack);
        infilityButton.onClick.AddListener(OnClickInfility);
        survivalButton.onClick.AddListener(OnClickSurvival);
        festivalButton.onClick.AddListener(OnClickFestival);
        onlineButton?.onClick.AddListener(OnClickOnline);
    }

    protected override void OnEnable()
    {
        CheckSurvivalData();
        CheckFestivalData();
        ShowLock(textLevelLockSurvival, GameConfig.LEVEL_UNLOCK_SURVIVAL.value);
        ShowLock(textLevelLockFestival, GameConfig.LEVEL_UNLOCK_FESTIVAL.value);
        ShowOnlineState();
    }

    protected override void OnDisable() => turnClock = null;

    public void OnClickBack()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveMode(false);
        screens.SetActiveHome(true);
    }

    public void OnClickInfility()
    {
        GameManager.Instance!.mode = Mode.Infinity;
        PlayGame(null);
    }

    /// <summary>Joins the arena set for this launch: the match that starts is mirrored from it.</summary>
    public void OnClickOnline()
    {
        if (OnlineArena.usesMatchmaker)
        {
            OnlineArena.FindArena(OnArenaFound);
            ShowOnlineState();
            return;
        }
        var reason = OnlineArena.RequestJoin();
        if (reason != null)
        {
            NotificationPopup.Instance?.ShowNotification(reason);
            ShowOnlineState();
            return;
        }
        GameManager.Instance!.mode = Mode.Infinity;
        PlayGame(null);
    }

    // The matchmaker's answer, on the main thread: play, or say why not.
    private void OnArenaFound(string? reason)
    {
        if (!gameObject.activeInHierarchy)
        {
            OnlineArena.CancelJoin();
            return;
        }
        ShowOnlineState();
        if (reason != null)
        {
            NotificationPopup.Instance?.ShowNotification(reason);
            return;
        }
        GameManager.Instance!.mode = Mode.Infinity;
        PlayGame(null);
    }

    private void ShowOnlineState()
    {
        var reason = OnlineArena.UnavailableReason();
        if (onlineButton != null)
            onlineButton.interactable = reason == null;
        if (textOnlineState != null)
            textOnlineState.text = reason ?? OnlineLine;
    }

    public void OnClickSurvival()
    {
        var unlock = GameConfig.LEVEL_UNLOCK_SURVIVAL.value;
        if (PlayerData.Level < unlock)
        {
            NotifyLocked(unlock);
            return;
        }
        if (PlayerData.SurvivalTurnRemain > 0)
            StartSurvival();
        else
            UIManager.Instance!.SetActiveOutOfTurn(true, StartSurvival);
    }

    public void OnClickFestival()
    {
        var unlock = GameConfig.LEVEL_UNLOCK_FESTIVAL.value;
        if (PlayerData.Level < unlock)
        {
            NotifyLocked(unlock);
            return;
        }
        var screens = UIManager.Instance!;
        screens.SetActiveMode(false);
        screens.SetActiveFestival(true);
    }

    /// <summary>Starts a match of the current mode behind the loading screen; <paramref name="callbackSuccess"/> runs once it has started.</summary>
    public void PlayGame(Action? callbackSuccess)
    {
        var screens = UIManager.Instance!;
        var game = GameManager.Instance!;
        screens.SetActiveMode(false);
        game.PreLoadGame();
        EventManager.loading.Invoke(() =>
        {
            game.PlayGame();
            screens.SetActiveGamePlay(true);
            callbackSuccess?.Invoke();
        });
    }

    /// <summary>Spends a survival turn (restarting the regeneration period from a full stock) and plays.</summary>
    public void StartSurvival()
    {
        GameManager.Instance!.mode = Mode.Survival;
        if (!SurvivalTurns.TrySpend())
            return;
        PlayGame(null);
    }

    /// <summary>Grants the turns that have come due, shows the stock and, below the maximum, the clock to the next turn.</summary>
    private void CheckSurvivalData()
    {
        SurvivalTurns.Regenerate();
        var max = GameConfig.MAX_TURN_SURVIVAL.value;
        var remain = PlayerData.SurvivalTurnRemain;
        textCountSurvival.text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", remain, max);
        if (turnClock != null)
            StopCoroutine(turnClock);
        turnClock = null;
        var waiting = remain < max;
        textTimeTurnRemain.gameObject.SetActive(waiting);
        if (waiting)
            turnClock = StartCoroutine(TurnClock(SurvivalTurns.SecondsToNextTurn()));
    }

    private IEnumerator TurnClock(long totalTime)
    {
        while (totalTime >= 0)
        {
            textTimeTurnRemain.text = TurnClockText.SurvivalTurn(totalTime);
            totalTime -= 1;
            yield return OneSecond;
        }
        // The turn has come due: the survival data grants it and may start the next clock.
        turnClock = null;
        CheckSurvivalData();
    }

    private void CheckFestivalData()
    {
        var game = GameManager.Instance!;
        game.CheckFestivalEvent();
        var festival = game.currentFestivalQuest;
        if (festival == null)
        {
            snakeUI?.gameObject.SetActive(false);
            textEndEventFestival.gameObject.SetActive(false);
            progressQuest.gameObject.SetActive(false);
            return;
        }
        var quest = festival.GetCurrentQuestLock();
        snakeUI?.gameObject.SetActive(quest != null);
        progressQuest.gameObject.SetActive(quest != null);
        if (quest != null)
        {
            snakeUI?.SetSkinData(quest.skin);
            progressQuest.SetData(PlayerData.CurrentQuestFestivalNumber, quest);
        }
        textEndEventFestival.text = TurnClockText.FestivalEnd(game.endEventFestival - GameClock.Now);
        textEndEventFestival.gameObject.SetActive(true);
    }

    private static void ShowLock(Text label, int unlockLevel)
    {
        var locked = PlayerData.Level < unlockLevel;
        // The label sits on its lock overlay.
        (label.transform.parent?.gameObject ?? label.gameObject).SetActive(locked);
        if (locked)
            label.text = string.Format(CultureInfo.InvariantCulture, "Unlock at Level {0}", unlockLevel);
    }

    private static void NotifyLocked(int unlockLevel) =>
        NotificationPopup.Instance?.ShowNotification(string.Format(CultureInfo.InvariantCulture, "Unlock at level {0}", unlockLevel));
}
