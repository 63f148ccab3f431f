namespace Morvane.Engine;

/// <summary>The settings file exists but is not a settings database this game can read.</summary>
internal sealed class UnreadableSettingsFileException : Exception
{
    public UnreadableSettingsFileException(string reason)
        : base(reason)
    {
    }
}
