namespace Morvane;

/// <summary>The soft pattern laid over an arena floor.</summary>
public enum GridStyle
{
    Hex,
    Dots,
    Squares,
    Diamonds,
}
