namespace Morvane.Engine.Tests.Storage;

/// <summary>A test that needs a folder turned read-only under open files; skipped with the reason where it cannot be.</summary>
public sealed class ReadOnlyDiskFactAttribute : FactAttribute
{
    public ReadOnlyDiskFactAttribute()
    {
        if (DiskFaults.ReadOnlyUnavailable is { } reason)
            Skip = reason;
    }
}
