namespace Morvane.Engine;

/// <summary>
/// What a network reports about one rewarded ad: its unit, the network that served it, the
/// placement it was shown under (empty when none) and the revenue of its impression in US dollars.
/// </summary>
public sealed record AdInfo(string adUnitIdentifier, string networkName, string placement, double revenue);
