namespace Morvane;

/// <summary>How a recorded setting is stored.</summary>
public enum ReplaySettingKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
