/*
 * Wraps a document store for tests: it notes reads and writes, then hands them to the inner store,
 * or fails the reads when failReads is set. It owns the inner store and disposes it.
 */
namespace Morvane.Tests.Online;

/// <summary>A document store that counts the calls it passes on, and can fail reads.</summary>
internal sealed class CountingStore : IDocumentStore
{
    public readonly IDocumentStore inner;

    public CountingStore(IDocumentStore inner)
    {
        this.inner = inner;
    }

    public int gets;
    public readonly List<(string path, IReadOnlyDictionary<string, object?> fields)> sets = new();
    public bool failReads;

    public Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields)
    {
        // The list is locked because writes may come from several threads. The write is noted
        // before it is passed on, so one that the inner store refuses is listed too.
        lock (sets)
            sets.Add((path.text, fields));
        return inner.SetAsync(path, fields);
    }

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path)
    {
        // Failed reads are counted as well. The failure comes as a faulted task and not as a
        // direct throw, so a caller meets it when awaiting, and the inner store is not asked.
        Interlocked.Increment(ref gets);
        return failReads
            ? Task.FromException<IReadOnlyDictionary<string, object?>?>(new HttpRequestException("no network"))
            : inner.GetAsync(path);
    }

    public void Dispose() => inner.Dispose();
}
