namespace Morvane;

/// <summary>The popup that shows a skin just owned, with the choice to wear it at once.</summary>
public sealed class NewSkinPanel : Behaviour
{
    public SnakeUI skin = null!;
    public Button useButton = null!;
    public Button noThankButton = null!;
    public Action? callbackClose;
    public int skinId;

    protected override void Awake()
    {
        useButton.onClick.AddListener(OnClickUse);
        noThankButton.onClick.AddListener(Close);
    }

    public void SetData(int skin, Action? close)
    {
        skinId = skin;
        callbackClose = close;
        this.skin.SetSkinData(skin);
    }

    private void OnClickUse()
    {
        PlayerData.SkinLastUse = skinId;
        Close();
    }

    public void Close()
    {
        // The callback belongs to this showing: taken before it runs, so a popup it opens keeps its own.
        var close = callbackClose;
        callbackClose = null;
        gameObject.SetActive(false);
        close?.Invoke();
    }
}
