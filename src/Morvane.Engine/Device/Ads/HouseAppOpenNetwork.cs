namespace Morvane.Engine;

/// <summary>
/// The house network's app-open ads: a load takes the tuned delay and may fail; a loaded card
/// is drawn on the game's own overlay.
/// </summary>
public sealed class HouseAppOpenNetwork : IAppOpenAdNetwork
{
    private readonly HouseAds house;
    private readonly HouseLoadQueue loads = new();
    private string[] testDeviceIds = Array.Empty<string>();

    internal HouseAppOpenNetwork(HouseAds house) => this.house = house;

    public bool drawsInsideApp => true;

    /// <summary>The devices named as test devices (the house network serves them the same cards).</summary>
    public IReadOnlyList<string> testDevices => testDeviceIds;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        MainThreadDispatcher.Post(onComplete);
    }

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) => testDeviceIds = deviceIds.ToArray();

    public void LoadAd(string adUnitId, Action<IAppOpenAd?, AdError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(onComplete);
        loads.Add(house.tuning.loadDelaySeconds, () =>
        {
            if (house.Roll(house.tuning.loadFailShare))
                MainThreadDispatcher.Post(() => onComplete(null, new AdError("NoFill", "No house app open ad is available")));
            else
                MainThreadDispatcher.Post(() => onComplete(new HouseAppOpenAd(house), null));
        });
    }

    internal void Tick(float unscaledSeconds) => loads.Tick(unscaledSeconds);
}
