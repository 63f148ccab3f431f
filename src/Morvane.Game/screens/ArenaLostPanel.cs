namespace Morvane;

/// <summary>
/// The popup over home after an online match lost its arena: why, in one short line, and OK.
/// A second loss while it is open only changes the line, so the player reads one popup.
/// </summary>
public sealed class ArenaLostPanel : Behaviour
{
    public const string Title = "Arena lost";

    public Text message = null!;
    public Button okButton = null!;

    protected override void Awake() => okButton.onClick.AddListener(OnClickOK);

    public void Show(string why)
    {
        message.text = why;
        gameObject.SetActive(true);
    }

    public void OnClickOK() => gameObject.SetActive(false);
}
