namespace Morvane.Server;

/// <summary>A device's upload waiting for the next batch write, and the request waiting for its outcome.</summary>
public sealed record PendingUpload(byte[] tokenHash, string? pathDevice, ScoreDocument document, int? seconds)
{
    public TaskCompletionSource<UploadOutcome> done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Two uploads of one device and day cannot go in one statement (the upsert would meet its row twice).</summary>
    public string key => Convert.ToHexString(tokenHash) + "/" + document.day.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
