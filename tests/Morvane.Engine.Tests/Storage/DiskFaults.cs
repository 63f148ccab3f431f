using System.Diagnostics;

namespace Morvane.Engine.Tests.Storage;

/// <summary>
/// Real disk faults for a folder. A full disk is a small tmpfs mounted on the folder and filled
/// up; a read-only one is the immutable attribute on the folder and its files, which refuses
/// writes even to files already open and even to root (a read-only remount is refused while the
/// store holds its files open for writing: "mount point is busy"). Both need root, mount and
/// chattr; <see cref="FullDiskUnavailable"/> and <see cref="ReadOnlyUnavailable"/> say why not.
/// </summary>
internal static class DiskFaults
{
    private static readonly Lazy<string?> FullDisk = new(() => Probe(folder => Mount(folder, 64), Unmount,
        "Needs root and mount to put a size-limited tmpfs on a folder (the full-disk fault)"));

    private static readonly Lazy<string?> ReadOnly = new(() => Probe(folder => Run("chattr", "-R", "+i", folder), MakeWritable,
        "Needs root, chattr and a file system with the immutable attribute for the temporary folder (the read-only fault)"));

    public static string? FullDiskUnavailable => FullDisk.Value;

    public static string? ReadOnlyUnavailable => ReadOnly.Value;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on <paramref name="folder"/>.</summary>
    public static void Mount(string folder, int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);

    /// <summary>Lazily, so files a failed test left open do not keep the mount.</summary>
    public static void Unmount(string folder) => Run("umount", "-l", folder);

    /// <summary>Writes a filler file until the disk refuses; returns its path.</summary>
    public static string Fill(string folder)
    {
        var filler = Path.Combine(folder, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            return filler;
        }
    }

    /// <summary>
    /// Turns the folder and its files immutable, but for SQLite's "-shm" index: that one is
    /// memory-mapped, and a mapped file turned immutable kills the process at its next write to
    /// the mapping (SIGBUS). The data goes to the database and its log, so those refuse it.
    /// </summary>
    public static void MakeReadOnly(string folder)
    {
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)))
            Run("chattr", "+i", file);
        Run("chattr", "+i", folder);
    }

    public static void MakeWritable(string folder) => Run("chattr", "-R", "-i", folder);

    private static string? Probe(Action<string> make, Action<string> undo, string need)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            return need + "; this process is not root on Linux";
        var folder = Path.Combine(Path.GetTempPath(), "morvane-tests", "probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "probe");
            make(folder);
            undo(folder);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"{need}: {e.Message}";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Trim()}");
    }
}
