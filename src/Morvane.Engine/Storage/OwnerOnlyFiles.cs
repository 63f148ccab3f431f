using System.Runtime.Versioning;
using System.Security.AccessControl;
using System.Security.Principal;

namespace Morvane.Engine;

/// <summary>
/// The profile holds the player's secrets (the server token in the settings, the scores in the
/// queue, the log), so its files are for their owner only: on Linux and macOS each file is made
/// with mode 0600 and the profile folder gets 0700; on Windows the profile folder gets one
/// access rule, full control for this user, inherited by everything in it.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes <paramref name="path"/> exist (empty when new) readable by its owner only, and
    /// tightens the files named by it plus each of <paramref name="suffixes"/> that exist from an
    /// earlier run: for a file another library (SQLite) creates and then writes.
    /// </summary>
    public static void Prepare(string path, params string[] suffixes)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            using (new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.ReadWrite | FileShare.Delete, UnixCreateMode = FileMode }))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The library opening it next says what is wrong in its own words.
            return;
        }
        Restrict(path);
        foreach (var suffix in suffixes)
            Restrict(path + suffix);
    }

    /// <summary>Opens a stream on <paramref name="path"/>; a file it makes is its owner's only, and so becomes one left by an earlier run.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, mode, access, share);
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate && access != FileAccess.Read)
            options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        Restrict(path);
        return stream;
    }

    /// <summary>Writes a whole file (made or replaced) readable by its owner only.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        using var stream = Open(path, System.IO.FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
    }

    /// <summary>
    /// Closes the profile folder to everyone but its owner. A folder this user may not change
    /// (someone else's) keeps its rights, with a warning: the game still runs there.
    /// </summary>
    public static void RestrictFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                RestrictWindowsFolder(folder);
            else
                File.SetUnixFileMode(folder, FolderMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PrivilegeNotHeldException)
        {
            Debug.LogWarning($"Cannot make the profile folder '{folder}' private to this user: {e.Message}");
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void Restrict(string path)
    {
        try
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~FileMode) != 0)
                File.SetUnixFileMode(path, FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot make '{path}' private to this user: {e.Message}");
        }
    }

    /// <summary>One rule, full control for this user, inherited by every file and folder inside; the parent's rules no longer reach in.</summary>
    [SupportedOSPlatform("windows")]
    private static void RestrictWindowsFolder(string folder)
    {
        var user = WindowsIdentity.GetCurrent().User ?? throw new UnauthorizedAccessException("this process runs as no user");
        var rules = new DirectorySecurity();
        rules.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
        rules.AddAccessRule(new FileSystemAccessRule(user, FileSystemRights.FullControl,
            InheritanceFlags.ContainerInherit | InheritanceFlags.ObjectInherit, PropagationFlags.None, AccessControlType.Allow));
        new DirectoryInfo(folder).SetAccessControl(rules);
    }
}
