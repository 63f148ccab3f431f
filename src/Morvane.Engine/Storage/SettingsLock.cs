namespace Morvane.Engine;

/// <summary>
/// An operating-system lock on "&lt;store&gt;.lock" beside a settings file, held while the store is
/// open. Each store keeps its values in memory, so two stores writing one file would overwrite
/// each other's progress; the second one is refused instead. The system drops the lock when the
/// holder closes it or dies, so a crash leaves no stale lock behind.
/// </summary>
internal sealed class SettingsLock : IDisposable
{
    private readonly FileStream handle;

    private SettingsLock(FileStream handle)
    {
        this.handle = handle;
    }

    public static string PathFor(string storePath) => storePath + ".lock";

    /// <summary>Takes the lock of <paramref name="storePath"/>; throws <see cref="SettingsInUseException"/> when someone holds it.</summary>
    public static SettingsLock Acquire(string storePath)
    {
        var path = PathFor(storePath);
        try
        {
            // FileShare.None is an exclusive lock: LockFileEx on Windows, flock on Unix.
            return new SettingsLock(OwnerOnlyFiles.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not (DirectoryNotFoundException or PathTooLongException) && File.Exists(path))
        {
            throw new SettingsInUseException(storePath, e);
        }
    }

    public void Dispose() => handle.Dispose();
}
