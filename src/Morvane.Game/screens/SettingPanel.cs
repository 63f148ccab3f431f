namespace Morvane;

/// <summary>The settings screen, shown over home; its content is the <see cref="SettingLayer"/>.</summary>
public sealed class SettingPanel : Behaviour
{
    public Button backlButton = null!;
    public SettingLayer settingLayer = null!;

    protected override void Awake() => backlButton.onClick.AddListener(() => UIManager.Instance!.SetActiveSetting(false));
}
