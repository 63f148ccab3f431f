using BenchmarkDotNet.Attributes;

namespace Morvane.Bench.Online;

/// <summary>
/// What a match's end pays on the main thread to keep its score for the server: one durable
/// write to the upload queue, against one durable write of a stored setting (the profile writes
/// many at a match's end), and what the sender pays per upload sent (read the oldest and remove
/// it; queued again so the queue never runs dry, so it holds one more write), and what a start
/// pays to open a full queue (every page and row checked, so a damaged one is found there).
/// All files on the same disk, each write committed with a full sync.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UploadQueueBenchmark
{
    private const string Body = """{"n":"Player6911","s":123403,"t":20261225}""";

    private string folder = null!;
    private UploadQueue queue = null!;
    private SqliteSettingsStore settings = null!;
    private string fullQueue = null!;
    private int day;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("morvane-bench-queue-").FullName;
        queue = new UploadQueue(Path.Combine(folder, UploadQueue.FileName));
        settings = SqliteSettingsStore.Open(Path.Combine(folder, "settings.db"));
        queue.Add(20261201, Body);
        fullQueue = Path.Combine(folder, "full-" + UploadQueue.FileName);
        using var full = new UploadQueue(fullQueue);
        for (var i = 0; i < UploadQueue.Capacity; i++)
            full.Add(20261101 + i, Body, seconds: 300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        queue.Dispose();
        settings.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "stored setting write")]
    public void StoredSettingWrite() => settings.SetInt("BestScore", day++);

    [Benchmark(Description = "queue an upload")]
    public void QueueAnUpload() => queue.Add(20261201 + day++ % 28, Body);

    [Benchmark(Description = "send step: oldest + remove + queue again")]
    public void SendStep()
    {
        var oldest = queue.Oldest()!;
        queue.Remove(oldest.seq);
        queue.Add(oldest.day, oldest.body);
    }

    [Benchmark(Description = "open a full queue (32 uploads) at start")]
    public int OpenAFullQueue()
    {
        using var full = new UploadQueue(fullQueue);
        return full.Count;
    }
}
