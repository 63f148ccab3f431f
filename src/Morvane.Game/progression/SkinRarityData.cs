namespace Morvane;

/// <summary>One catalogue row: how a skin is obtained and which shop tab lists it.</summary>
public sealed class SkinRarityData
{
    public int skin;
    public SkinRarityType skinRarityType;

    /// <summary>The skin's name in the catalogue, for the people who author it.</summary>
    public string name = "";

    public ShopTab shopTab;
}
