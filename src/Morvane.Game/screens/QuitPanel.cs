namespace Morvane;

/// <summary>The question before the game closes (the back button on home, the window closed in a match): stay, or close the game.</summary>
public sealed class QuitPanel : Behaviour
{
    public const string AtHome = "Your progress is saved.";
    public const string InMatch = "This match will not count; your progress is saved.";

    public Button stayButton = null!;
    public Button quitButton = null!;

    /// <summary>The line under the question: what quitting keeps.</summary>
    public Text? message;

    protected override void Awake()
    {
        stayButton.onClick.AddListener(OnClickStay);
        quitButton.onClick.AddListener(Application.Quit);
    }

    public void OnClickStay() => gameObject.SetActive(false);

    /// <summary>Asks, saying whether a match in play is given up by quitting.</summary>
    public void Ask(bool inMatch)
    {
        if (message != null)
            message.text = inMatch ? InMatch : AtHome;
        gameObject.SetActive(true);
    }
}
