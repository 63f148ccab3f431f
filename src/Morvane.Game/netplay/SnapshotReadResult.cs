namespace Morvane;

public enum SnapshotReadResult
{
    Ok,

    /// <summary>The baseline it names is no longer kept; the client waits for the next one.</summary>
    NoBaseline,

    Malformed,
}
