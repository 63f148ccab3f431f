using System.Globalization;

namespace Morvane;

/// <summary>
/// Developer switches of the house network for trying the ad paths by hand: "fail" (every load
/// fails), "fast" (loads at once, two-second videos, nothing fails), "share=X" (a share X of
/// loads fail, 0 to 1) and "display=X" (a share X of shows fail to display).
/// </summary>
public static class HouseAdsDeveloperMode
{
    public const string Help = "fail | fast | share=X | display=X (X from 0 to 1)";

    /// <summary><paramref name="tuning"/> with the switch applied, or null (and why) when <paramref name="mode"/> is not one.</summary>
    public static HouseAdTuning? Apply(HouseAdTuning tuning, string mode, out string? error)
    {
        error = null;
        switch (mode)
        {
            case "fail":
                return tuning with { loadFailShare = 1f };
            case "fast":
                return tuning with { loadDelaySeconds = 0.1f, videoSeconds = 2f, loadFailShare = 0f, displayFailShare = 0f };
        }
        if (TryShare(mode, "share=", out var load))
            return tuning with { loadFailShare = load };
        if (TryShare(mode, "display=", out var display))
            return tuning with { displayFailShare = display };
        error = $"the ads mode must be {Help} (is '{mode}')";
        return null;
    }

    private static bool TryShare(string mode, string prefix, out float share)
    {
        share = 0;
        return mode.StartsWith(prefix, StringComparison.Ordinal)
            && float.TryParse(mode.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out share)
            && share is >= 0f and <= 1f;
    }
}
