namespace Morvane;

/// <summary>The question the back button asks on the home screen: stay, or close the game.</summary>
public sealed class QuitPanel : Behaviour
{
    public Button stayButton = null!;
    public Button quitButton = null!;

    protected override void Awake()
    {
        stayButton.onClick.AddListener(OnClickStay);
        quitButton.onClick.AddListener(Application.Quit);
    }

    public void OnClickStay() => gameObject.SetActive(false);
}
