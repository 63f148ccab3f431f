namespace Morvane;

/// <summary>One skin of the festival's row: its preview, the lock overlay and the selection marker.</summary>
public sealed class SkinFestival : Behaviour
{
    public SnakeUI snakeUI = null!;
    public GameObject select = null!;
    public GameObject unlock = null!;
    public Button button = null!;
    public Action? callbackClick;

    private bool isUnlocked;

    protected override void Awake() => button.onClick.AddListener(OnClick);

    public void SetData(int idSkin, Action? callback, bool isUnlock)
    {
        snakeUI.SetSkinData(idSkin);
        Unlock(isUnlock);
        callbackClick = callback;
    }

    public void Unlock(bool isUnlock)
    {
        isUnlocked = isUnlock;
        unlock.SetActive(!isUnlock);
    }

    /// <summary>The selected, reachable skin's preview sways; the others stand still.</summary>
    public void Select(bool isSelect)
    {
        select.SetActive(isSelect);
        snakeUI.enabled = isSelect && isUnlocked;
    }

    private void OnClick() => callbackClick?.Invoke();
}
