namespace Morvane;

/// <summary>
/// A score upload waiting on disk: its place in the queue, its day, the document's JSON and the
/// seconds its match lasted (null for one queued before the game kept them: it goes by version 1).
/// </summary>
public sealed record QueuedUpload(long seq, int day, string body, int? seconds = null);
