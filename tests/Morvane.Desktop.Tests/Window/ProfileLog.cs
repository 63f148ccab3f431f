namespace Morvane.Desktop.Tests.Window;

/// <summary>The game's log in a test's profile folder, read while the game may still be writing it.</summary>
internal static class ProfileLog
{
    /// <summary>
    /// Whether the player of the run has died: the match runs on the real clock among bots, so a
    /// window test that needs the player alive tries such a run again.
    /// </summary>
    public static bool PlayerDied(string profile) => Says(profile, "PlayerDie");

    public static bool Says(string profile, string text)
    {
        var log = Path.Combine(profile, DesktopHost.LogFileName);
        if (!File.Exists(log))
            return false;
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }
}
