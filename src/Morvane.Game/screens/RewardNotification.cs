namespace Morvane;

/// <summary>
/// The banner of what was just gained: at each resource change, the coins and power-ups gained
/// since the last baseline show as badges (the others hide) and the banner plays its show.
/// </summary>
public sealed class RewardNotification : Behaviour
{
    public NoticeAnimation anima = null!;
    public RewardItem coin = null!;
    public RewardItem magnet = null!;
    public RewardItem speed = null!;
    public RewardItem xFood = null!;
    public RewardItem zoom = null!;
    public int lastCoint;
    public int lastMagnet;
    public int lastSpeed;
    public int lastXFood;
    public int lastZoom;
    public IDisposable? moneyBarIDisposable;

    /// <summary>Width one badge takes in the banner, and the banner's margin around them.</summary>
    public float badgePitch = 210f;
    public float margin = 40f;

    private const float BADGE_WIDTH = 190f;

    private Action? onChange;

    public void InitResource()
    {
        lastCoint = PlayerData.Coin;
        lastMagnet = PlayerData.MagnetCount;
        lastSpeed = PlayerData.SpeedCount;
        lastXFood = PlayerData.XFoodCount;
        lastZoom = PlayerData.ZoomCount;
    }

    protected override void OnEnable()
    {
        InitResource();
        moneyBarIDisposable = EventManager.changeResource.AddListener(onChange ??= OnChangeResource, moneyBarIDisposable);
    }

    protected override void OnDisable() => moneyBarIDisposable?.Dispose();

    private void OnChangeResource()
    {
        var any = Show(coin, PlayerData.Coin - lastCoint)
                  | Show(magnet, PlayerData.MagnetCount - lastMagnet)
                  | Show(speed, PlayerData.SpeedCount - lastSpeed)
                  | Show(xFood, PlayerData.XFoodCount - lastXFood)
                  | Show(zoom, PlayerData.ZoomCount - lastZoom);
        InitResource();
        // Spending alone (a purchase) has nothing to announce.
        if (!any)
            return;
        LayOut();
        // The banner is a child that fades itself out; switching it on again replays it from the start.
        anima.gameObject.SetActive(false);
        anima.gameObject.SetActive(true);
    }

    // The shown badges stand side by side in a banner fitted around them.
    private void LayOut()
    {
        var shown = PlaceBadge(coin, 0);
        shown = PlaceBadge(magnet, shown);
        shown = PlaceBadge(speed, shown);
        shown = PlaceBadge(xFood, shown);
        shown = PlaceBadge(zoom, shown);
        if (anima.gameObject.GetComponent<RectTransform>() is { } banner)
            banner.sizeDelta = new Vector2(2 * margin + shown * badgePitch - (badgePitch - BADGE_WIDTH), banner.sizeDelta.Y);
    }

    private int PlaceBadge(RewardItem item, int shown)
    {
        if (!item.gameObject.activeSelf || item.gameObject.GetComponent<RectTransform>() is not { } rect)
            return shown;
        rect.anchoredPosition = new Vector2(margin + shown * badgePitch, rect.anchoredPosition.Y);
        return shown + 1;
    }

    private static bool Show(RewardItem item, int gain)
    {
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Reward {0}, {1}", item.gameObject.name, gain));
        var shown = gain > 0;
        item.gameObject.SetActive(shown);
        if (shown)
            item.SetNumber(gain);
        return shown;
    }
}
