namespace Morvane.Engine;

/// <summary>
/// Where the player's data lives: the user's data directory (XDG_DATA_HOME or ~/.local/share on
/// Linux, the local AppData folder on Windows) plus "Morvane", unless the host was given a
/// profile folder of its own (--profile-dir).
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "Morvane";
    public const string SettingsFileName = "settings.db";

    /// <summary>The data folder: <paramref name="profileDir"/> when given, else the user's one.</summary>
    public static string DataDirectory(string? profileDir = null)
    {
        if (!string.IsNullOrWhiteSpace(profileDir))
            return Path.GetFullPath(profileDir);
        // .NET maps this folder to XDG_DATA_HOME (or ~/.local/share) on Linux and AppData\Local on Windows.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException("This user has no data directory (is HOME set?); give the game a profile folder with --profile-dir");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a folder this user can write in, creating it when
    /// missing. Throws <see cref="IOException"/> saying what is wrong in words a player can act on.
    /// </summary>
    public static void EnsureWritableFolder(string folder)
    {
        if (File.Exists(folder))
            throw new IOException($"'{folder}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
            // Only a real write shows whether this user may write here (permissions, a read-only disk).
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"this user may not write in '{folder}' ({e.Message})", e);
        }
        catch (IOException e) when (e is DirectoryNotFoundException || !Directory.Exists(folder))
        {
            throw new IOException($"cannot create the folder '{folder}': part of the path is a file or cannot be made", e);
        }
    }

    /// <summary>
    /// The user's cache folder plus "Morvane": what may be thrown away and made again (painted
    /// pictures). XDG_CACHE_HOME or ~/.cache on Linux, ~/Library/Caches on macOS, the local
    /// AppData folder's "Morvane\Cache" on Windows. Null when the user has none.
    /// </summary>
    public static string? CacheDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, AppFolderName, "Cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", AppFolderName);
        // The XDG rule: a relative XDG_CACHE_HOME is invalid and ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppFolderName);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", AppFolderName);
    }

    /// <summary>The stored-settings file inside <see cref="DataDirectory"/>.</summary>
    public static string SettingsFile(string? profileDir = null) => Path.Combine(DataDirectory(profileDir), SettingsFileName);
}
