/*
 * Wires the two buttons once in Awake; either choice hides the panel and then logs its own event,
 * but the update button first calls GoToStore on the game manager, if there is one.
 */
namespace Morvane;

/// <summary>The optional update screen: the player may update or decline.</summary>
public sealed class LegacyUpdatePanel : Behaviour
{
    public Button noThank = null!;
    public Button update = null!;

    protected override void Awake()
    {
        noThank.onClick.AddListener(OnClickNoThank);
        update.onClick.AddListener(OnClickUpdate);
    }

    public void OnClickNoThank()
    {
        gameObject.SetActive(false);
        CloudServicesManager.Instance?.LogEvent("Not_Update");
    }

    public void OnClickUpdate()
    {
        GameManager.Instance?.GoToStore();
        gameObject.SetActive(false);
        CloudServicesManager.Instance?.LogEvent("Update_Version");
    }
}
