namespace Morvane;

/// <summary>
/// The blocking update screen of a version that must update: it never closes. Update opens the
/// store page; Quit ends the game (a desktop has no home button to leave it by).
/// </summary>
public sealed class ForceUpdatePanel : Behaviour
{
    public Button update = null!;
    public Button quit = null!;

    protected override void Awake()
    {
        update.onClick.AddListener(OnClickUpdate);
        quit.onClick.AddListener(Application.Quit);
    }

    public void OnClickUpdate()
    {
        GameManager.Instance?.GoToStore();
        CloudServicesManager.Instance?.LogEvent("Update_Version");
    }
}
