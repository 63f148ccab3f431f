namespace Morvane;

/// <summary>One revenue report of a shown ad.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";

    /// <summary>US dollars.</summary>
    public double Revenue;

    /// <summary>"video_reward" for rewarded videos.</summary>
    public string AdFormat = "";
}
