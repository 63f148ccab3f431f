namespace Morvane;

/// <summary>A score upload waiting on disk: its place in the queue, its day and the document's JSON.</summary>
public sealed record QueuedUpload(long seq, int day, string body);
