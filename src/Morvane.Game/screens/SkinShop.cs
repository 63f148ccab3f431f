namespace Morvane;

/// <summary>One cell of the shop's skin grid: the preview, the selection frame, the lock and the equipped and trial marks.</summary>
public sealed class SkinShop : Behaviour
{
    public SnakeUI snakeUI = null!;
    public GameObject select = null!;
    public GameObject unlock = null!;
    public Button button = null!;
    public GameObject tick = null!;
    public GameObject tryObject = null!;
    public Text? textName;
    public Action? callbackClick;

    private Action? onClick;

    public int skinId { get; private set; }

    public bool isLocked => unlock.activeSelf;

    protected override void Awake() => button.onClick.AddListener(onClick ??= OnClick);

    public void SetData(int skin, Action? click)
    {
        skinId = skin;
        callbackClick = click;
        snakeUI.SetSkinData(skin);
        if (textName != null)
            textName.text = GameManager.Instance!.skinRarityConfig.GetSkinRarityDataById(skin)?.name ?? "";
        CheckState();
    }

    public void CheckState()
    {
        tick.SetActive(skinId == PlayerData.SkinLastUse);
        tryObject.SetActive(skinId == PlayerData.SkinTry);
        unlock.SetActive(skinId != PlayerData.SkinTry && !PlayerData.IsOwnSkin(skinId));
    }

    public void Select(bool isSelect)
    {
        select.SetActive(isSelect);
        // Only the chosen, wearable skin sways; the others hold still.
        snakeUI.enabled = isSelect && !isLocked;
    }

    private void OnClick() => callbackClick?.Invoke();
}
