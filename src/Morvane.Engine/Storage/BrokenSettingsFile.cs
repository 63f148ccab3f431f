using System.Globalization;

namespace Morvane.Engine;

/// <summary>
/// Moves an unreadable settings file out of the way, with its log and index files, so a fresh
/// store can start. Nothing is deleted: the player's data may still be rescued by hand.
/// </summary>
internal static class BrokenSettingsFile
{
    // A log left beside a fresh file would be replayed into it, so it must move too.
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Renames <paramref name="fullPath"/> to "&lt;name&gt;.broken-&lt;UTC time&gt;"; returns the new path.</summary>
    public static string MoveAside(string fullPath)
    {
        var target = FreeName(fullPath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        File.Move(fullPath, target);
        foreach (var suffix in Companions)
        {
            if (File.Exists(fullPath + suffix))
                File.Move(fullPath + suffix, target + suffix);
        }
        return target;
    }

    private static string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 2; File.Exists(name) || Companions.Any(s => File.Exists(name + s)); n++)
            name = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }
}
