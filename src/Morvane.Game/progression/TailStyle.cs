namespace Morvane;

/// <summary>The last segment's picture; <see cref="None"/> means the last segment is a body segment.</summary>
public enum TailStyle
{
    None,

    /// <summary>A segment narrowing to a rounded point.</summary>
    Taper,

    /// <summary>A hard, sharp point.</summary>
    Spike,

    /// <summary>A fan-shaped fin.</summary>
    Fin,

    /// <summary>Flickering tongues of colour.</summary>
    Flame,

    /// <summary>A leaf shape with a midrib.</summary>
    Leaf,

    /// <summary>Stacked beads.</summary>
    Rattle,

    /// <summary>A glowing ball.</summary>
    Orb,
}
