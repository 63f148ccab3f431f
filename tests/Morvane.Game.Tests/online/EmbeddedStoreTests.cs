/*
 * Checks the document store that lives in a local file: what survives closing and opening, what
 * happens to a damaged file, and which paths and values are refused. Each test works in its own
 * temporary folder, so no file is shared between them.
 */
namespace Morvane.Tests.Online;

public class EmbeddedStoreTests
{
    /// <summary>
    /// The path has to be a valid one: TryParse gives null for others, and that null would be
    /// passed straight on.
    /// </summary>
    private static Task<IReadOnlyDictionary<string, object?>?> Get(IDocumentStore store, string path) => store.GetAsync(DocumentPath.TryParse(path)!);

    [Fact]
    public async Task Documents_survive_a_reopen_with_their_types_and_ids_are_data_not_queries()
    {
        using var folder = new TempFolder();
        var file = folder.File(EmbeddedDocumentStore.FileName);
        // An id with a quote and SQL in it has to be stored and found as plain text.
        const string odd = "x'); DROP TABLE documents; --";
        using (var store = new EmbeddedDocumentStore(file))
        {
            await store.SetAsync(DocumentPath.Root("L").Child(odd), new Dictionary<string, object?>
            {
                ["n"] = "Zoë", ["s"] = 12, ["f"] = 1.5f, ["ok"] = true, ["list"] = new object?[] { 1, "two", new Dictionary<string, object?> { ["k"] = 3L } },
            });
        }
        using var reopened = new EmbeddedDocumentStore(file);

        var fields = (await Get(reopened, "L/" + odd))!;
        Assert.Equal("Zoë", fields["n"]);
        // Numbers come back in their widest kind: the int 12 as a long and the float 1.5 as a
        // double. Callers must not cast them to the type they wrote.
        Assert.Equal(12L, fields["s"]);
        Assert.Equal(1.5, fields["f"]);
        Assert.Equal(true, fields["ok"]);
        var list = Assert.IsAssignableFrom<IReadOnlyList<object?>>(fields["list"]);
        Assert.Equal(3L, ((IReadOnlyDictionary<string, object?>)list[2]!)["k"]);
        // A document that does not exist reads as null, not as an error.
        Assert.Null(await Get(reopened, "L/other"));
    }

    [Fact]
    public async Task A_damaged_file_is_moved_aside_and_a_fresh_store_takes_its_place()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var file = folder.File(EmbeddedDocumentStore.FileName);
        File.WriteAllText(file, "this is not a database, just some text that is long enough to fill a page header.......");
        using var store = new EmbeddedDocumentStore(file);

        // Opening the damaged file does not throw, and the store is usable at once: the check
        // passes and the write and read below work.
        Assert.True(await store.CheckAsync());
        await store.SetAsync(DocumentPath.Root("L").Child("a"), new Dictionary<string, object?> { ["n"] = "A" });

        Assert.Equal("A", (await Get(store, "L/a"))!["n"]);
        // The damaged file is kept under a new name instead of being deleted, and is moved once
        // only.
        Assert.Single(Directory.GetFiles(folder.Path, EmbeddedDocumentStore.FileName + ".broken-*"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ranking_documents_cannot_be_written_and_fields_of_unknown_kinds_are_refused()
    {
        using var folder = new TempFolder();
        using var store = new EmbeddedDocumentStore(folder.File(EmbeddedDocumentStore.FileName));
        // The refusal has to be thrown by the call itself. The task is discarded, so an error held
        // inside it would go unnoticed and the assertion would fail.
        Assert.Throws<InvalidOperationException>(() => { _ = store.SetAsync(DocumentPath.Root("T").Child("D"), new Dictionary<string, object?>()); });
        Assert.Throws<ArgumentException>(() => DocumentFields.Copy(new Dictionary<string, object?> { ["when"] = DateTime.Now }));
        Assert.Throws<ArgumentException>(() => DocumentFields.Copy(new Dictionary<string, object?> { ["x"] = double.NaN }));
        // The two ways to make a path refuse differently: Child throws on a bad id, while TryParse
        // returns null.
        Assert.Throws<ArgumentException>(() => DocumentPath.Root("L").Child("a/b"));
        Assert.Null(DocumentPath.TryParse("L/../S"));
    }
}
