namespace Morvane.Tests.Online;

public class UploadQueueTests
{
    private static List<(int day, string body)> Waiting(UploadQueue queue) => queue.All().Select(u => (u.day, u.body)).ToList();

    [Fact]
    public void Uploads_wait_in_order_across_a_restart_and_a_newer_upload_of_a_day_takes_the_place_of_the_waiting_one()
    {
        using var folder = new TempFolder();
        var file = folder.File(UploadQueue.FileName);
        using (var queue = new UploadQueue(file))
        {
            queue.Add(20261214, "a");
            queue.Add(20261215, "b");
            queue.Add(20261214, "c");
        }
        using var reopened = new UploadQueue(file);

        Assert.Equal(new[] { (20261215, "b"), (20261214, "c") }, Waiting(reopened));
        var first = reopened.Oldest()!;
        reopened.Remove(first.seq);
        Assert.Equal(new[] { (20261214, "c") }, Waiting(reopened));
    }

    [Fact]
    public void Removing_an_upload_that_a_newer_one_of_its_day_replaced_keeps_the_newer()
    {
        using var folder = new TempFolder();
        using var queue = new UploadQueue(folder.File(UploadQueue.FileName));
        queue.Add(20261216, "900");
        var onItsWay = queue.Oldest()!;
        queue.Add(20261216, "700");

        queue.Remove(onItsWay.seq);

        Assert.Equal(new[] { (20261216, "700") }, Waiting(queue));
    }

    [Fact]
    public void Beyond_its_capacity_the_queue_drops_the_oldest_days_with_a_warning()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var queue = new UploadQueue(folder.File(UploadQueue.FileName));
        var start = new DateTime(2026, 11, 1);
        var days = Enumerable.Range(0, UploadQueue.Capacity + 2).Select(i => RankingBuilder.DayOf(start.AddDays(i))).ToList();

        foreach (var day in days)
            queue.Add(day, "s");

        Assert.Equal(days.Skip(2), queue.All().Select(u => u.day));
        Assert.Equal(new[]
        {
            "More than 32 days of scores wait for the server; the score of 20261101 is dropped",
            "More than 32 days of scores wait for the server; the score of 20261102 is dropped",
        }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_fresh_queue_started()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var file = folder.File(UploadQueue.FileName);
        File.WriteAllText(file, "this is not a database, it only sits where one should");
        using var queue = new UploadQueue(file);

        queue.Add(20261216, "s");

        Assert.Equal(1, queue.Count);
        Assert.Single(Directory.GetFiles(folder.Path, UploadQueue.FileName + ".broken-*"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Upload queue", StringComparison.Ordinal) && m.Contains("is damaged", StringComparison.Ordinal));
    }
}
