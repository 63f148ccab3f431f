namespace Morvane.Server;

/// <summary>What a device identifier may look like: 1 to 128 letters, digits, '-', '_' or '.'.</summary>
public static class DeviceId
{
    public const int MaxLength = 128;

    public static bool IsValid(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
