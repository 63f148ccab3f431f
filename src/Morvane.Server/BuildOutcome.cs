namespace Morvane.Server;

/// <summary>What one attempt to build a ranking for an interval did.</summary>
public enum BuildOutcome
{
    /// <summary>This attempt built the ranking.</summary>
    Built,
    /// <summary>Another attempt had already built it for this interval.</summary>
    AlreadyBuilt,
    /// <summary>Another instance was building it at that moment.</summary>
    Busy,
    /// <summary>A document built for a later moment stands (another instance's clock runs ahead); it was kept.</summary>
    Stale,
}
