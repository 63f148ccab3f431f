using System.Globalization;

namespace Morvane;

/// <summary>
/// The pause card over a local match (its HUD or its revive offer): resume, settings, leave.
/// While it shows, time stands still (the time scale is 0, so the revive countdown, power-ups,
/// the survival border and the match clock wait) and the steering is off; resuming puts back the
/// time scale the match had and turns the steering on again, which reads a scheme chosen in the
/// settings meanwhile. Leave asks once, then the match ends at once with the score it has.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public Button resumeButton = null!;
    public Button settingsButton = null!;
    public Button leaveButton = null!;

    /// <summary>The one question before leaving, with its two answers.</summary>
    public GameObject leaveQuestion = null!;
    public Text leaveMessage = null!;
    public Button leaveYesButton = null!;
    public Button leaveNoButton = null!;

    private float timeScaleBefore = 1f;

    public bool isPaused => gameObject.activeSelf;

    protected override void Awake()
    {
        resumeButton.onClick.AddListener(Resume);
        settingsButton.onClick.AddListener(OpenSettings);
        leaveButton.onClick.AddListener(AskLeave);
        leaveYesButton.onClick.AddListener(Leave);
        leaveNoButton.onClick.AddListener(() => leaveQuestion.SetActive(false));
    }

    /// <summary>Whether a match is in play under the HUD or the revive offer, and may pause now.</summary>
    public static bool CanPauseNow(UIManager screens)
    {
        var match = GamePlayManager.Instance;
        if (match == null || !match.isActiveAndEnabled || match.snakePlayer == null || !match.canPause)
            return false;
        // A replay plays what was recorded; a video or an app-open card has already stopped time.
        if (ReplayPlayer.current != null || Time.timeScale == 0)
            return false;
        if (screens.isActiveResult || (screens.tutorialPanel != null && screens.tutorialPanel.gameObject.activeSelf))
            return false;
        var hud = screens.gameplayPanel != null && screens.gameplayPanel.gameObject.activeSelf;
        return hud || screens.isActiveRevive;
    }

    /// <summary>Freezes the match under the card; false when there is nothing to pause (or it already is).</summary>
    public bool Pause(UIManager screens)
    {
        if (isPaused || !CanPauseNow(screens))
            return false;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0;
        SetSteering(screens, false);
        leaveQuestion.SetActive(false);
        gameObject.SetActive(true);
        Debug.Log("Match paused");
        return true;
    }

    public void Resume()
    {
        if (!isPaused)
            return;
        gameObject.SetActive(false);
        Time.timeScale = timeScaleBefore;
        var screens = UIManager.Instance;
        if (screens != null)
            SetSteering(screens, true);
        Debug.Log("Match resumed");
    }

    /// <summary>The back button on the card: closes the leave question, else resumes.</summary>
    public bool OnBack()
    {
        if (leaveQuestion.activeSelf)
            leaveQuestion.SetActive(false);
        else
            Resume();
        return true;
    }

    private void OpenSettings() => UIManager.Instance?.SetActiveSetting(true);

    private void AskLeave()
    {
        var score = GamePlayManager.Instance?.snakePlayer is { } player ? (int)player.score : 0;
        leaveMessage.text = string.Format(CultureInfo.InvariantCulture, "The match ends now with your score of {0}.", score);
        leaveQuestion.SetActive(true);
    }

    private void Leave()
    {
        Resume();
        MatchRecorder.current?.Record(ReplayEventKind.Left);
        GamePlayManager.Instance?.Leave();
    }

    // The steering reads the scheme when it is turned on, so a change made here applies at resume.
    private static void SetSteering(UIManager screens, bool on)
    {
        if (screens.gameplayPanel?.gameInput is { } input)
            input.enabled = on;
    }
}
