namespace Morvane.Server;

/// <summary>What became of a device's own score upload.</summary>
public enum UploadOutcome
{
    /// <summary>The upload is the device's document of that day now.</summary>
    Stored,
    /// <summary>The day holds a result played on an arena server; the upload was kept aside.</summary>
    KeptAside,
    /// <summary>No device holds the token.</summary>
    UnknownToken,
    /// <summary>The token's device is banned.</summary>
    Banned,
    /// <summary>The path names another device than the token's.</summary>
    OtherDevice,
}
