namespace Morvane;

/// <summary>The shop tab that lists a skin.</summary>
public enum ShopTab
{
    Basic = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
