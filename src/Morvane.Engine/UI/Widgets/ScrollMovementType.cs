namespace Morvane.Engine;

/// <summary>How far a <see cref="ScrollRect"/>'s content may move.</summary>
public enum ScrollMovementType
{
    /// <summary>The content's edges never come inside the viewport's.</summary>
    Clamped,

    /// <summary>The content moves freely.</summary>
    Unrestricted,
}
