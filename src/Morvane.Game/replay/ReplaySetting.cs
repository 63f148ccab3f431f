namespace Morvane;

/// <summary>One stored setting as it stood when the recorded match started.</summary>
public readonly record struct ReplaySetting(string key, ReplaySettingKind kind, int intValue = 0, float floatValue = 0, string text = "");
