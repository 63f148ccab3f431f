namespace Morvane;

/// <summary>How a skin is obtained.</summary>
public enum SkinRarityType
{
    /// <summary>Won by a standing achievement; until then the shop offers it by video.</summary>
    Get = 0,

    /// <summary>Lent for one match by video; owned only through a reward or a festival quest.</summary>
    Try = 1,

    /// <summary>Owned from the start.</summary>
    Included = 2,
}
