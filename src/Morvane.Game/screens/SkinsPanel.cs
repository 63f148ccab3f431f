namespace Morvane;

/// <summary>
/// The skin carousel as a screen of its own, opened from home: every skin in turn with the
/// previous and next buttons, the one in the middle tried or got by video, or worn when owned.
/// Back returns home, whose snake then wears what was chosen.
/// </summary>
public sealed class SkinsPanel : Behaviour
{
    public SkinList skinList = null!;
    public Button backButton = null!;

    protected override void Awake() => backButton.onClick.AddListener(OnClickBack);

    // The carousel chooses the skin it opens on each time it is shown.
    protected override void OnEnable() => skinList.gameObject.SetActive(true);

    protected override void OnDisable() => skinList.gameObject.SetActive(false);

    public void OnClickBack()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveSkins(false);
        screens.homePanel?.snakeUI?.SetSkinData(PlayerData.CurrentSkin);
    }
}
