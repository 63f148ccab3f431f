namespace Morvane;

/// <summary>The marks drawn over a body segment's base colour, in the skin's pattern colour.</summary>
public enum BodyPattern
{
    /// <summary>No marks: the base colour with a soft highlight.</summary>
    Solid,

    /// <summary>One band across the segment; with alternating base colours it reads as stripes.</summary>
    Stripes,

    /// <summary>A ring inside the segment's outline.</summary>
    Rings,

    /// <summary>A few round dots.</summary>
    Dots,

    /// <summary>Small overlapping scale arcs.</summary>
    Scales,

    /// <summary>A V pointing toward the head.</summary>
    Chevrons,

    /// <summary>One diamond in the middle of the segment.</summary>
    Diamonds,

    /// <summary>The segment halved along the body, one half in the pattern colour.</summary>
    Split,

    /// <summary>Many fine specks.</summary>
    Speckles,

    /// <summary>A radial blend from the base colour at the edge to the pattern colour at the centre.</summary>
    Gradient,
}
