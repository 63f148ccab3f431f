namespace Morvane.Engine;

/// <summary>
/// The network of app-open ads: initialise, name the test devices, load an ad for a unit. The
/// completion of a load gives either an ad or an error, always on the main thread.
/// </summary>
public interface IAppOpenAdNetwork
{
    /// <summary>Whether its ads are drawn inside the game's own window (so the game must stand still behind them).</summary>
    bool drawsInsideApp { get; }

    void Initialize(Action onComplete);

    void SetTestDeviceIds(IReadOnlyList<string> deviceIds);

    void LoadAd(string adUnitId, Action<IAppOpenAd?, AdError?> onComplete);
}
