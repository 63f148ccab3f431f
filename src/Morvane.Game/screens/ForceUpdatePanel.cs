namespace Morvane;

/// <summary>The blocking update screen of a version that must update: it never closes.</summary>
public sealed class ForceUpdatePanel : Behaviour
{
    public Button update = null!;

    protected override void Awake() => update.onClick.AddListener(OnClickUpdate);

    public void OnClickUpdate()
    {
        GameManager.Instance?.GoToStore();
        CloudServicesManager.Instance?.LogEvent("Update_Version");
    }
}
