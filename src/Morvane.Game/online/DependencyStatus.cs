namespace Morvane;

/// <summary>What the dependency check of the online services found.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The local store could not be opened (permissions, a full disk).</summary>
    UnavailableStorage,
    /// <summary>The server did not answer or refused this device.</summary>
    UnavailableServer,
    UnavailableOther,
}
