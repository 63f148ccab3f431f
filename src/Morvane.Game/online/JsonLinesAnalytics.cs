using System.Text;

namespace Morvane;

/// <summary>
/// Analytics of this machine: one JSON object per line in a file of the data folder. When the
/// file passes <see cref="maxBytes"/> it becomes the one older file and a new one starts, so
/// the two together never hold much more than twice the limit.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string filePath;
    private readonly string olderPath;
    private readonly long maxBytes;
    private readonly Func<DateTime> clock;
    private bool enabled;
    private bool failed;

    public JsonLinesAnalytics(string folder, long maxBytes = DefaultMaxBytes, Func<DateTime>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        filePath = Path.Combine(folder, FileName);
        olderPath = Path.Combine(folder, OlderFileName);
        this.maxBytes = maxBytes;
        this.clock = clock ?? (() => GameClock.Now);
    }

    public string FilePath => filePath;

    public void SetAnalyticsCollectionEnabled(bool collect) => enabled = collect;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Append(AnalyticsRecord.Event(clock(), eventName, parameters));

    public void SetUserProperty(string name, string value) => Append(AnalyticsRecord.UserProperty(clock(), name, value));

    private void Append(AnalyticsRecord record)
    {
        if (!enabled)
            return;
        var line = Encoding.UTF8.GetBytes(record.ToJson() + "\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            RotateIfFull(line.Length);
            using var stream = OwnerOnlyFiles.Open(filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per stretch of failures, not one per event.
            if (!failed)
                Debug.LogWarning($"Cannot write analytics to '{filePath}': {e.Message}");
            failed = true;
        }
    }

    private void RotateIfFull(int incoming)
    {
        var info = new FileInfo(filePath);
        if (!info.Exists || info.Length + incoming <= maxBytes)
            return;
        File.Move(filePath, olderPath, overwrite: true);
    }
}
