/*
 * Opens the same settings path while another store holds it, first within this process and then
 * against a child process that keeps writing. The open must throw SettingsInUseException while the
 * holder lives and succeed once the holder is disposed or killed, with the earlier writes still
 * readable.
 */
namespace Morvane.Engine.Tests.Storage;

/// <summary>One store per settings file: a second one, in this process or another, is refused.</summary>
public sealed class SettingsLockTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    public SettingsLockTests()
    {
        path = folder.File("settings.db");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_store_on_an_open_file_is_refused_and_the_first_keeps_writing()
    {
        using var first = SqliteSettingsStore.Open(path);
        first.SetInt("Coins", 10);

        var refused = Assert.Throws<SettingsInUseException>(() => SqliteSettingsStore.Open(path));

        Assert.Contains(path, refused.Message);
        Assert.Contains("in use by another copy of the game", refused.Message);
        // The refused attempt must not disturb the store that holds the file.
        first.SetInt("Coins", 11);
        Assert.Equal(11, first.GetInt("Coins", 0));
    }

    [Fact]
    public void Closing_the_store_lets_the_next_one_open_with_what_was_written()
    {
        using (var first = SqliteSettingsStore.Open(path))
            first.SetInt("Coins", 12);

        // Opens only because the using above has disposed the first store and so released its
        // lock.
        using var second = SqliteSettingsStore.Open(path);

        Assert.Equal(12, second.GetInt("Coins", 0));
    }

    [Fact]
    public void A_store_held_by_another_process_is_refused_until_that_process_dies()
    {
        var writer = SettingsWriterProcess.Start(path);
        try
        {
            // An acknowledged write proves that the child has the store open; without this wait,
            // the open below could get there first.
            writer.WaitForAcknowledgements(3);

            Assert.Throws<SettingsInUseException>(() => SqliteSettingsStore.Open(path));

            // Killed outright, it never unlocks by itself: the system drops the lock with it.
            writer.Kill();
            using var store = SqliteSettingsStore.Open(path);
            // The first acknowledged write is "counter" = 1.
            Assert.True(store.GetInt("counter", 0) >= 1);
        }
        finally
        {
            writer.Dispose();
        }
    }
}
