using System.Globalization;

namespace Morvane;

/// <summary>
/// Developer switches of the house network for trying the ad paths by hand, comma-separated:
/// "fail" (every load fails), "fast" (loads at once, two-second videos, nothing fails),
/// "share=X" (a share X of loads fail, 0 to 1), "display=X" (a share X of shows fail to
/// display) and "demo" (keys that ask for ads: V a rewarded video, C the app open card).
/// </summary>
public static class HouseAdsDeveloperMode
{
    public const string Help = "demo, fail, fast, share=X, display=X (X from 0 to 1), comma-separated";

    /// <summary><paramref name="tuning"/> with the switches applied, or null (and why) when one is not a switch.</summary>
    public static HouseAdTuning? Apply(HouseAdTuning tuning, string switches, out bool demo, out string? error)
    {
        demo = false;
        error = null;
        foreach (var part in switches.Split(',', StringSplitOptions.TrimEntries))
        {
            if (part == "demo")
            {
                demo = true;
                continue;
            }
            var next = ApplyOne(tuning, part);
            if (next == null)
            {
                error = $"--ads takes {Help} (not '{part}')";
                return null;
            }
            tuning = next;
        }
        return tuning;
    }

    private static HouseAdTuning? ApplyOne(HouseAdTuning tuning, string part)
    {
        switch (part)
        {
            case "fail":
                return tuning with { loadFailShare = 1f };
            case "fast":
                return tuning with { loadDelaySeconds = 0.1f, videoSeconds = 2f, loadFailShare = 0f, displayFailShare = 0f };
        }
        if (TryShare(part, "share=", out var load))
            return tuning with { loadFailShare = load };
        if (TryShare(part, "display=", out var display))
            return tuning with { displayFailShare = display };
        return null;
    }

    private static bool TryShare(string part, string prefix, out float share)
    {
        share = 0;
        return part.StartsWith(prefix, StringComparison.Ordinal)
            && float.TryParse(part.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out share)
            && share is >= 0f and <= 1f;
    }
}
