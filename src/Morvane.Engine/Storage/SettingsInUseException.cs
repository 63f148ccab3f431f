namespace Morvane.Engine;

/// <summary>The settings file is open in another store (most often another copy of the game).</summary>
public sealed class SettingsInUseException : IOException
{
    public SettingsInUseException(string storePath, Exception inner)
        : base($"the settings '{storePath}' are in use by another copy of the game; close it first, or give this one another --profile-dir", inner)
    {
        StorePath = storePath;
    }

    public string StorePath { get; }
}
