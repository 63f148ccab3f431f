using System.Text;
using System.Text.Json;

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
        Append(writer =>
        {
            writer.WriteString("event", eventName);
            writer.WriteStartArray("params");
            foreach (var (name, value) in parameters)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(name);
                writer.WriteStringValue(value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        });

    public void SetUserProperty(string name, string value) =>
        Append(writer =>
        {
            writer.WriteString("property", name);
            writer.WriteString("value", value);
        });

    private void Append(Action<Utf8JsonWriter> body)
    {
        if (!enabled)
            return;
        var line = Line(body);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            RotateIfFull(line.Length);
            using var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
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

    private byte[] Line(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", clock().ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private void RotateIfFull(int incoming)
    {
        var info = new FileInfo(filePath);
        if (!info.Exists || info.Length + incoming <= maxBytes)
            return;
        File.Move(filePath, olderPath, overwrite: true);
    }
}
