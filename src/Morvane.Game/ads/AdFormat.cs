namespace Morvane;

/// <summary>The kind of ad, by name in the revenue keys of the stored settings.</summary>
public enum AdFormat
{
    video_rewarded = 1,
}
