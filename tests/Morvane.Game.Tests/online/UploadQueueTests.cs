/*
 * Tests the queue that keeps score uploads in a SQLite file until the server has them. Each test
 * works on a file in its own temporary folder, and closing and reopening the queue on that file
 * stands for a restart. The queue holds one upload per day in order of arrival, and a sender takes
 * Oldest and later calls Remove with its seq. The last tests damage the file on purpose and check
 * that opening it moves it aside, saves what can be read and leaves a working queue.
 */
namespace Morvane.Tests.Online;

public class UploadQueueTests
{
    /// <summary>
    /// Leaves out seq, whose values the tests do not fix, but keeps the queue's order, so comparing
    /// lists also checks the order.
    /// </summary>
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
            // The second upload for the 14th does not keep the first one's place: it goes behind
            // the 15th, giving b, then c.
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
        // Stands for an upload being sent while the player sets a newer score for the same day.
        var onItsWay = queue.Oldest()!;
        queue.Add(20261216, "700");

        // The newer upload has a seq of its own, so removing the old seq leaves it alone. Removal
        // by day would lose the 700 here.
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
        // Two days more than fit: with a capacity of 32 this is 34 days, from 1 November to 4
        // December.
        var days = Enumerable.Range(0, UploadQueue.Capacity + 2).Select(i => RankingBuilder.DayOf(start.AddDays(i))).ToList();

        foreach (var day in days)
            queue.Add(day, "s");

        // Each add beyond the capacity pushes out one upload from the front, so the first two days
        // are gone.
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
        // Plain text has no SQLite header, so the file cannot be read as a database at all and
        // nothing can be saved from it.
        File.WriteAllText(file, "this is not a database, it only sits where one should");
        using var queue = new UploadQueue(file);

        queue.Add(20261216, "s");

        Assert.Equal(1, queue.Count);
        // The damaged file is kept under another name, not deleted.
        Assert.Single(Directory.GetFiles(folder.Path, UploadQueue.FileName + ".broken-*"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Upload queue", StringComparison.Ordinal) && m.Contains("is damaged", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> DamagedPages => new()
    {
        // what, whether the page keeps its header (so a count of the rows still passes)
        { "a data page's cells overwritten", true },
        { "a data page zeroed", false },
    };

    [Theory]
    [MemberData(nameof(DamagedPages))]
    public void A_damaged_data_page_is_found_at_open_and_the_uploads_that_still_read_go_on_in_a_fresh_queue(string what, bool keepHeader)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var file = folder.File(UploadQueue.FileName);
        var start = new DateTime(2026, 11, 1);
        // Exactly the capacity, so no day is dropped for lack of room and the damage is the only
        // cause of a warning or a lost row.
        var days = Enumerable.Range(0, UploadQueue.Capacity).Select(i => RankingBuilder.DayOf(start.AddDays(i))).ToList();
        using (var queue = new UploadQueue(file))
        {
            // Bodies of 1500 bytes: two to a page, so the rows spread over many pages.
            foreach (var day in days)
                queue.Add(day, day.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 1500), seconds: 60);
        }
        // The queue must be closed by now so that the rows are in the main file. Page 10 lies in
        // the middle of the rows, which leaves the first and last day readable.
        Damage(file, page: 10, keepHeader);

        using var reopened = new UploadQueue(file);
        var kept = reopened.All();
        // Added after kept was read, so kept holds only the rescued uploads.
        reopened.Add(20261216, "new");

        // Only the rows of the damaged page are lost (two, or three where one began on the page before).
        Assert.True(kept.Count is >= UploadQueue.Capacity - 3 and < UploadQueue.Capacity, $"{what}: {kept.Count} uploads kept");
        Assert.Equal(kept.OrderBy(u => u.seq).Select(u => u.day), kept.Select(u => u.day));
        // A rescued row must be whole; one with a garbled body would be worse than a lost one, as
        // it would be sent to the server.
        Assert.All(kept, u => Assert.Equal(u.day.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 1500), u.body));
        Assert.All(kept, u => Assert.Equal(60, u.seconds));
        Assert.Equal(days[0], kept[0].day);
        Assert.Equal(days[^1], kept[^1].day);
        // The new upload must sort behind the rescued ones, so numbering has to go on after their
        // seq values.
        Assert.Equal(20261216, reopened.All()[^1].day);
        Assert.Single(Directory.GetFiles(folder.Path, UploadQueue.FileName + ".broken-*"));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"started a fresh one with the {kept.Count} uploads that still read", warning, StringComparison.Ordinal);
    }

    /// <summary>Overwrites page <paramref name="page"/> (1-based) of a closed SQLite file, past its 8-byte header or whole.</summary>
    private static void Damage(string file, int page, bool keepHeader)
    {
        // Pages still in the write-ahead log take precedence over those in the main file, so
        // damage done here could go unseen.
        Assert.False(File.Exists(file + "-wal"), "the queue should be closed and its log folded in");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        stream.ReadExactly(header);
        // SQLite stores the page size big-endian at offset 16: the bytes 16 and 0 give 16 × 256 =
        // 4096.
        var pageSize = header[16] << 8 | header[17];
        Assert.True(stream.Length >= (long)pageSize * page, "the file should have that page");
        var skip = keepHeader ? 8 : 0;
        // Pages count from 1, so with 4096 bytes page 10 starts at 36864, or at 36872 when its
        // header is kept.
        stream.Position = (long)pageSize * (page - 1) + skip;
        var garbage = new byte[pageSize - skip];
        Array.Fill(garbage, keepHeader ? (byte)0xFF : (byte)0);
        stream.Write(garbage);
    }
}
