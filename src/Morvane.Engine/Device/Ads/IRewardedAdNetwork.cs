namespace Morvane.Engine;

/// <summary>
/// A rewarded-video network as the game uses it: set the key, initialise, load one ad per unit,
/// ask whether it is ready, show it, and hear back through <see cref="events"/>. Kept this narrow
/// so that a binding of a real network can stand in for the house network without the game noticing.
/// </summary>
public interface IRewardedAdNetwork
{
    RewardedAdEvents events { get; }

    /// <summary>The network's own name, as reported in revenue.</summary>
    string networkName { get; }

    /// <summary>The viewer's country as the network's configuration knows it (two letters).</summary>
    string countryCode { get; }

    bool isInitialized { get; }

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; <see cref="RewardedAdEvents.sdkInitialized"/> follows.</summary>
    void InitializeSdk();

    /// <summary>Asks for an ad of <paramref name="adUnitId"/>; loaded or load failed follows.</summary>
    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the loaded ad; displayed (then reward received and hidden) or display failed follows.</summary>
    void ShowRewardedAd(string adUnitId);
}
