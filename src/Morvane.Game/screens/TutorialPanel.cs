namespace Morvane;

/// <summary>
/// The first-run name entry, shown over the first match. While it is shown the match is frozen
/// (time scale 0); OK lets the match run and shows the HUD.
/// </summary>
public sealed class TutorialPanel : Behaviour
{
    public const int NAME_LIMIT = 16;

    public Button buttonOK = null!;
    public InputField inputName = null!;
    /// <summary>The one-line reminder of how to steer and sprint, for the scheme in force.</summary>
    public Text? textControls;

    public const string MouseControlsHint = "Move the mouse to steer, hold the left button or Space to sprint (or arrows)";
    public const string TouchControlsHint = "Drag to steer, hold the orange button to sprint (or arrows and Space)";

    // Enter raises submit and then end-of-edit; the name is taken once for that pair.
    private bool submitted;

    protected override void Awake()
    {
        buttonOK.onClick.AddListener(OnClickOK);
        inputName.characterLimit = NAME_LIMIT;
        // Enter in the field takes the name and confirms the dialog, as OK does.
        inputName.onSubmit.AddListener(name =>
        {
            OnSubmitName(name);
            OnClickOK();
        });
        inputName.onCharacterLimit.AddListener(SayNameLimit);
        inputName.onEndEdit.AddListener(OnEndEditName);
    }

    protected override void OnEnable()
    {
        Time.timeScale = 0;
        inputName.text = PlayerData.PlayerName;
        submitted = false;
        // A first run steers with the shipped scheme, which is the mouse on a desktop.
        if (textControls != null)
            textControls.text = PlayerData.ControlSetting == GameInput.MouseScheme ? MouseControlsHint : TouchControlsHint;
    }

    /// <summary>The player submitted a name: it becomes the profile's name and the snake's label.</summary>
    public void OnSubmitName(string name)
    {
        submitted = true;
        var trimmed = name.Trim();
        if (trimmed.Length == 0)
        {
            // A blank name would leave the snake unlabelled; keep the one it has.
            inputName.text = PlayerData.PlayerName;
            return;
        }
        PlayerData.PlayerName = trimmed;
        PlayerData.Rename += 1;
        var player = GamePlayManager.Instance?.snakePlayer;
        if (player == null)
            return;
        player.nameSnake = trimmed;
        // The top list is only rewritten once a second, and not at all while the match is frozen.
        UIManager.Instance?.gameplayPanel?.UpdateLeaderBoard();
    }

    /// <summary>What a name cut at the limit is told.</summary>
    public static string NameLimitNotice => $"A name has at most {NAME_LIMIT} characters";

    public static void SayNameLimit() => NotificationPopup.Instance?.ShowNotification(NameLimitNotice);

    public void OnClickOK()
    {
        MatchRecorder.current?.Record(ReplayEventKind.NameConfirmed);
        Time.timeScale = 1;
        var screens = UIManager.Instance!;
        screens.SetActiveTutorial(false);
        screens.SetActiveGamePlay(true);
    }

    private void OnEndEditName(string name)
    {
        if (submitted)
        {
            submitted = false;
            return;
        }
        // A press elsewhere (the OK button) ends the edit without Enter: a changed name still counts.
        if (!string.Equals(name.Trim(), PlayerData.PlayerName, StringComparison.Ordinal))
            OnSubmitName(name);
        submitted = false;
    }
}
