using System.Globalization;

namespace Morvane;

/// <summary>
/// A power-up button of the HUD: the player's stock of it, and a fill showing how much of a
/// running effect is left. A press runs the use handler the HUD bound to it.
/// </summary>
public sealed class BooterItemUI : Behaviour
{
    public Image? progress;
    public Text number = null!;
    public Button button = null!;
    public Action? callbackClick;
    public IDisposable? disposableChangeBooter;

    public BooterEquipBase? booterEquip { get; private set; }

    protected override void Awake() => button.onClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        if (progress != null)
            progress.fillAmount = 0;
    }

    protected override void Update()
    {
        if (progress == null)
            return;
        var equip = booterEquip;
        progress.fillAmount = equip != null && equip.currentTime > 0 ? equip.currentTime / equip.GetMaxTime() : 0;
    }

    public void SetBooterEquip(BooterEquipBase equip, int count, Action click)
    {
        booterEquip = equip;
        SetText(count);
        callbackClick = click;
    }

    public void SetText(int count) => number.text = count.ToString(CultureInfo.InvariantCulture);

    public void OnClick() => callbackClick?.Invoke();
}
