namespace Morvane.Engine.Tests.Storage;

/// <summary>A test that needs a size-limited folder; skipped with the reason where one cannot be made.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (DiskFaults.FullDiskUnavailable is { } reason)
            Skip = reason;
    }
}
